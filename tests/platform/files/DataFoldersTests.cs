/*
 * Checks how the data and cache folders are chosen and then created. Resolve gets its variables
 * through a lookup function, so the cases do not depend on the environment of the machine running
 * them. Only the working folder is real, and it is put in for "{cwd}" before comparing. TryCreate,
 * by contrast, is tried on the disk in a temporary folder.
 */
using Pelvrin.Platform.Files;

namespace Pelvrin.Tests.Platform.Files;

public class DataFoldersTests
{
    // "{cwd}" stands for the working folder; env is "NAME=value;NAME=value".
    [Theory]
    [InlineData("XDG folders win over HOME", null, "XDG_DATA_HOME=/x/data;XDG_CACHE_HOME=/x/cache;HOME=/home/p", "/x/data/pelvrin", "/x/cache/pelvrin")]
    [InlineData("only HOME", null, "HOME=/home/p", "/home/p/.local/share/pelvrin", "/home/p/.cache/pelvrin")]
    [InlineData("empty XDG values count as unset", null, "XDG_DATA_HOME=;XDG_CACHE_HOME=;HOME=/home/p", "/home/p/.local/share/pelvrin", "/home/p/.cache/pelvrin")]
    [InlineData("only the data folder from XDG", null, "XDG_DATA_HOME=/x/data;HOME=/home/p", "/x/data/pelvrin", "/home/p/.cache/pelvrin")]
    [InlineData("only the cache folder from XDG, no HOME", null, "XDG_CACHE_HOME=/x/cache", "{cwd}/pelvrin-data", "/x/cache/pelvrin")]
    [InlineData("nothing set", null, "", "{cwd}/pelvrin-data", "{cwd}/pelvrin-data/cache")]
    [InlineData("empty HOME", null, "HOME=", "{cwd}/pelvrin-data", "{cwd}/pelvrin-data/cache")]
    [InlineData("override replaces both", "/games/p", "XDG_DATA_HOME=/x/data;XDG_CACHE_HOME=/x/cache;HOME=/home/p", "/games/p", "/games/p/cache")]
    [InlineData("relative override is made absolute", "rel/dir", "HOME=/home/p", "{cwd}/rel/dir", "{cwd}/rel/dir/cache")]
    [InlineData("empty override is no override", "", "HOME=/home/p", "/home/p/.local/share/pelvrin", "/home/p/.cache/pelvrin")]
    public void Resolve_picks_folders_from_the_environment(string @case, string? overrideDir, string env, string data, string cache)
    {
        // "HOME=" splits into a name and an empty value, so a variable set to nothing stays
        // different from a missing one, for which the lookup gives null. An empty env string
        // yields no variables.
        var vars = env.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .ToDictionary(p => p[0], p => p[1]);
        string cwd = Directory.GetCurrentDirectory();

        var folders = DataFolders.Resolve(overrideDir, n => vars.GetValueOrDefault(n));

        string wantData = data.Replace("{cwd}", cwd), wantCache = cache.Replace("{cwd}", cwd);
        // Assert.True with a message rather than Equal, so that a failure names its case.
        Assert.True(wantData == folders.Data, $"{@case}: data is {folders.Data}, wanted {wantData}");
        Assert.True(wantCache == folders.Cache, $"{@case}: cache is {folders.Cache}, wanted {wantCache}");
    }

    [Fact]
    public void TryCreate_reports_a_folder_it_cannot_make()
    {
        using var dir = new TempFolder();
        // An ordinary file stands where a parent folder is needed, so neither folder below it can
        // be made.
        File.WriteAllText(dir.File("blocker"), "");
        var blocked = new DataFolders(dir.File("blocker", "data"), dir.File("blocker", "cache"));
        Assert.False(blocked.TryCreate(out var error));
        Assert.False(string.IsNullOrEmpty(error));

        var fine = new DataFolders(dir.File("data"), dir.File("data", "cache"));
        // Reuses the variable that held the first failure, so a success has to reset it to null.
        Assert.True(fine.TryCreate(out error));
        Assert.Null(error);
        // The cache lies inside the data folder, so its existence proves both were made.
        Assert.True(Directory.Exists(fine.Cache));
    }
}
