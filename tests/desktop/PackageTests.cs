/*
 * Tests a built release archive from the outside, as a player would use it: unpack, run, install,
 * uninstall. Each test first calls RequirePackage, which skips, fails or returns the archive path,
 * then Unpack, which returns the folder inside it. One test then draws frames and reads back the
 * picture and log, one compares the version in the archive name with the other places that state
 * it, and one runs the installer against a temporary home. The tests share only the application
 * id, so they can run in any order.
 */
using System.Text.RegularExpressions;
using Pelvrin.Tests.Platform;

namespace Pelvrin.Tests.Desktop;

/// <summary>
/// The release package named by PELVRIN_PACKAGE (tools/package.sh builds it; CI sets the variable): unpacked into an
/// empty folder, it holds what a player needs and runs from there on a virtual screen. Skipped without the variable,
/// except under CI=true, where it must run.
/// </summary>
public sealed class PackageTests
{
    /// <summary>
    /// Base name of the desktop entry, the metainfo file and the icons. The entry's Icon key must
    /// equal it too, because a desktop finds a themed icon by its file name.
    /// </summary>
    private const string Id = "com.orrinvale.Pelvrin";

    /// <summary>
    /// Both Assert.Fail and Skip.If end the test by throwing, so under CI the failure comes before
    /// the skip is reached. A variable that is set but names no existing file fails everywhere and
    /// never skips.
    /// </summary>
    private static string RequirePackage()
    {
        string? package = Environment.GetEnvironmentVariable("PELVRIN_PACKAGE");
        if (string.IsNullOrEmpty(package))
        {
            if (VirtualScreen.InCi) Assert.Fail("CI=true: PELVRIN_PACKAGE must name the package that tools/package.sh built.");
            Skip.If(true, "PELVRIN_PACKAGE is not set (tools/package.sh builds the package).");
        }
        Assert.True(File.Exists(package), $"No package at {package}.");
        return package!;
    }

    /// <summary>Unpacks the archive into a fresh, empty folder; returns the package's own folder in it.</summary>
    private static string Unpack(string package, TempFolder into)
    {
        // The tests start pelvrin and install.sh directly, so the unpacked files need the execute
        // bits that tar restores from the archive.
        var tar = DesktopProcess.RunProgram("tar", ["-xzf", package, "-C", into.Path], needsScreen: false);
        Assert.True(tar.ExitCode == 0, tar.Errors);
        var folders = Directory.GetDirectories(into.Path);
        // Callers treat the result as the package root, so an archive with no top-level folder, or
        // with two, fails here.
        Assert.Single(folders);
        return folders[0];
    }

    [SkippableFact]
    public void The_unpacked_package_runs_from_its_folder_and_draws_its_frames()
    {
        string package = RequirePackage();
        DesktopProcess.RequireScreen();
        using var unpacked = new TempFolder();
        using var data = new TempFolder();
        string root = Unpack(package, unpacked);
        string shot = data.File("shot.png");

        // No .NET from the machine: the package brings its own runtime.
        var env = new Dictionary<string, string> { ["DOTNET_ROOT"] = "/nonexistent", ["DOTNET_ROLL_FORWARD"] = "Disable" };
        // The frame limit makes the game end by itself, and the log line checked below shows that
        // it ended for that reason. The data folder lies outside the package, so the log is read
        // from there.
        var run = DesktopProcess.RunProgram(Path.Combine(root, "pelvrin"), ["--frames", "60", "--screenshot", shot, "--data-dir", data.File("data")], needsScreen: true, env);

        Assert.True(run.ExitCode == 0, $"Exit code {run.ExitCode}.\n{run.Output}\n{run.Errors}");
        DrawnFrame.Check(shot, 540, 960);
        string log = File.ReadAllText(data.File("data", "pelvrin.log"));
        Assert.DoesNotContain("[error]", log);
        Assert.Contains("Quitting after 60 frames.", log);
    }

    [SkippableFact]
    public void The_package_holds_the_launcher_desktop_entry_icons_metadata_and_readme_under_its_version()
    {
        string package = RequirePackage();
        using var unpacked = new TempFolder();
        string root = Unpack(package, unpacked);
        // For pelvrin-1.2.0-linux-x64.tar.gz the group v is 1.2.0. A suffix such as 1.2.0rc1 is
        // accepted, but 1.2.0-rc1 is not, since the version may hold no hyphen.
        var name = Regex.Match(Path.GetFileName(package), @"^pelvrin-(?<v>\d+\.\d+\.\d+[^-]*)-linux-x64\.tar\.gz$");
        Assert.True(name.Success, $"Package name {Path.GetFileName(package)}");
        string version = name.Groups["v"].Value;

        Assert.Equal($"pelvrin-{version}", Path.GetFileName(root));
        var run = DesktopProcess.RunProgram(Path.Combine(root, "pelvrin"), ["--version"], needsScreen: false);
        Assert.Equal($"Pelvrin {version}", run.Output.Trim());
        Assert.True(File.Exists(Path.Combine(root, "lib", "content", "levels", "map1", "01.json")));
        Assert.Contains(version, File.ReadAllText(Path.Combine(root, "README.txt")));
        string desktop = File.ReadAllText(Path.Combine(root, "share", "applications", Id + ".desktop"));
        Assert.Contains("Exec=pelvrin", desktop);
        Assert.Contains($"Icon={Id}", desktop);
        string metainfo = File.ReadAllText(Path.Combine(root, "share", "metainfo", Id + ".metainfo.xml"));
        // The closing quote is part of the search, so 1.2.0 is not found inside 1.2.0rc1.
        Assert.Contains($"<release version=\"{version}\"", metainfo);
        foreach (int size in new[] { 64, 128, 256, 512 })
        {
            // The reader decodes the whole picture, so an icon that is interlaced or not 8-bit RGB
            // or RGBA throws here before its size is compared.
            var icon = PngReader.Read(Path.Combine(root, "share", "icons", "hicolor", $"{size}x{size}", "apps", Id + ".png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }
    }

    [SkippableFact]
    public void The_installer_adds_the_game_to_the_users_menu_and_takes_it_out_again()
    {
        string package = RequirePackage();
        using var unpacked = new TempFolder();
        using var home = new TempFolder();
        string root = Unpack(package, unpacked);
        // Both variables point into the temporary home, which keeps the real user's menu
        // untouched. XDG_DATA_HOME is share, not the default .local/share, so the checks below
        // pass only if the installer follows the variable.
        var env = new Dictionary<string, string> { ["HOME"] = home.Path, ["XDG_DATA_HOME"] = home.File("share") };

        var install = DesktopProcess.RunProgram(Path.Combine(root, "install.sh"), [], needsScreen: false, env);

        Assert.True(install.ExitCode == 0, install.Errors);
        string entry = File.ReadAllText(home.File("share", "applications", Id + ".desktop"));
        // The package's own entry says just Exec=pelvrin. The installed one needs the full path,
        // as the unpacked folder is not on PATH, and the quotes keep a path with spaces in one
        // piece.
        Assert.Contains($"Exec=\"{Path.Combine(root, "pelvrin")}\"", entry);
        // The installer must replace the Exec line, not add a second one.
        Assert.Single(entry.Split('\n'), l => l.StartsWith("Exec=", StringComparison.Ordinal));
        Assert.True(File.Exists(home.File("share", "icons", "hicolor", "256x256", "apps", Id + ".png")));
        // LinkTarget is null for an ordinary file, so a copy of the launcher instead of a link
        // fails here.
        Assert.Equal(Path.Combine(root, "pelvrin"), new FileInfo(home.File(".local", "bin", "pelvrin")).LinkTarget);

        var uninstall = DesktopProcess.RunProgram(Path.Combine(root, "install.sh"), ["--uninstall"], needsScreen: false, env);

        Assert.True(uninstall.ExitCode == 0, uninstall.Errors);
        Assert.False(File.Exists(home.File("share", "applications", Id + ".desktop")));
        Assert.False(File.Exists(home.File("share", "icons", "hicolor", "256x256", "apps", Id + ".png")));
        // Neither a file nor a link may remain. LinkTarget reads the link itself, whether or not
        // its target exists, and is null when nothing is there.
        Assert.False(File.Exists(home.File(".local", "bin", "pelvrin")) || new FileInfo(home.File(".local", "bin", "pelvrin")).LinkTarget != null);
    }
}
