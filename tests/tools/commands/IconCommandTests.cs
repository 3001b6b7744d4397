/*
 * Runs the icon command in process against a temporary folder and judges it by its exit code and
 * by what it leaves on disk: a PNG for each requested size on success, nothing on a bad argument.
 */
using Pelvrin.Tests.Desktop;
using Pelvrin.Tests.Platform;
using Pelvrin.Tools.Commands;

namespace Pelvrin.Tests.Tools.Commands;

public class IconCommandTests
{
    [Fact]
    public void The_icon_is_written_at_each_size_in_the_icon_theme_layout()
    {
        using var temp = new TempFolder();

        int code = IconCommand.Run(["--out", temp.Path, "--name", "com.example.Game", "--sizes", "64,128"]);

        Assert.Equal(0, code);
        foreach (int size in new[] { 64, 128 })
        {
            var png = PngReader.Read(temp.File($"{size}x{size}", "apps", "com.example.Game.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
        }
        Assert.False(Directory.Exists(temp.File("256x256")));
    }

    [Theory]
    [InlineData("--sizes", "8")]
    [InlineData("--sizes", "64,x")]
    [InlineData("--name", "../escape")]
    [InlineData("--out")]
    [InlineData("--bogus", "1")]
    public void Mistakes_exit_with_code_2_and_write_nothing(params string[] extra)
    {
        using var temp = new TempFolder();

        // The "--out" case passes the flag alone, so its missing value is the mistake. The other
        // cases get a valid folder first, which leaves their own pair as the reason for code 2.
        int code = IconCommand.Run(extra[0] == "--out" ? extra : ["--out", temp.Path, .. extra]);

        Assert.Equal(2, code);
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path));
    }
}
