/*
 * Tests the finished Linux packages, a tarball and a .deb, as a player would get them.
 * PackageFixture builds or locates both once, and xUnit shares it among the tests of PackageTests.
 * Each test has its own temporary directory, unpacks a package there and runs the launcher from it
 * through Run, which returns the exit code and the combined output. The tests need tar and
 * dpkg-deb on the machine, and a package build can take minutes.
 */
using System.Diagnostics;

namespace Redline.Desktop.Tests;

/// <summary>
/// The player's package, built once by tools/package.sh (or taken from REDLINE_PACKAGE_DIR, where CI has built it
/// already), unpacked into empty directories and run from there.
/// </summary>
public sealed class PackageFixture : IDisposable
{
    public PackageFixture()
    {
        var built = Environment.GetEnvironmentVariable("REDLINE_PACKAGE_DIR");
        // An empty variable counts as unset, so the package is then built here.
        if (string.IsNullOrEmpty(built))
        {
            Output = Directory.CreateTempSubdirectory("redline-package-").FullName;
            _owned = true;
            // The script gets the output directory as its argument and runs from the repository
            // root; its output goes into the failure message.
            var (code, text) = PackageTests.Run(Path.Combine(RepoRoot, "tools", "package.sh"), [Output], RepoRoot, TimeSpan.FromMinutes(15));
            Assert.True(code == 0, "tools/package.sh failed:\n" + text);
        }
        else
        {
            // A relative directory is the repository's (dist, as tools/package.sh names it).
            Output = Path.GetFullPath(built, RepoRoot);
        }
        Tarball = Single("redline-*-linux-x64.tar.gz");
        Deb = Single("redline_*_amd64.deb");
    }

    /// <summary>
    /// True when this fixture made Output itself; a directory named by the environment must survive
    /// Dispose.
    /// </summary>
    private readonly bool _owned;

    public string Output { get; }
    public string Tarball { get; }
    public string Deb { get; }

    public static string RepoRoot
    {
        get
        {
            // Climbs from the test binaries until a directory holds tools/package.sh, so the tests
            // don't depend on the current directory.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "tools", "package.sh")))
                {
                    return d.FullName;
                }
            }
            throw new InvalidOperationException("tools/package.sh not found above " + AppContext.BaseDirectory);
        }
    }

    private string Single(string pattern)
    {
        var files = Directory.GetFiles(Output, pattern);
        // Two matches, such as packages of two versions in one directory, fail as well as none,
        // since the tests couldn't tell which one to check.
        Assert.True(files.Length == 1, $"expected one {pattern} in {Output}, found {files.Length}");
        return files[0];
    }

    public void Dispose()
    {
        if (_owned)
        {
            Directory.Delete(Output, recursive: true);
        }
    }
}

public sealed class PackageTests(PackageFixture package) : IClassFixture<PackageFixture>, IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("redline-unpacked-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    internal static (int Code, string Output) Run(string file, IEnumerable<string> args, string workingDir, TimeSpan limit)
    {
        var start = new ProcessStartInfo(file) { WorkingDirectory = workingDir, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            // ArgumentList passes each argument whole, so paths with spaces need no quoting.
            start.ArgumentList.Add(a);
        }
        using var p = Process.Start(start)!;
        // Both reads start before the wait. A child that fills an unread pipe would block on it
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            // Takes the child processes too, so a game started by the launcher doesn't outlive the
            // test.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{file} {string.Join(' ', args)} still running after {limit}");
        }
        // Result waits for each stream to end; standard output comes first, then all of standard
        // error, not interleaved.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private string Unpack()
    {
        var (code, text) = Run("tar", ["-xzf", package.Tarball, "-C", _dir], _dir, TimeSpan.FromMinutes(2));
        Assert.True(code == 0, text);
        // The archive must hold one top directory. Call this before putting anything else in _dir,
        // or the count is wrong.
        var top = Directory.GetDirectories(_dir);
        Assert.Single(top);
        return top[0];
    }

    [Fact]
    public void The_unpacked_tarball_plays_a_race_from_the_menus_to_the_results()
    {
        var root = Unpack();
        var work = Directory.CreateDirectory(Path.Combine(_dir, "elsewhere")).FullName;
        var script = Path.Combine(work, "journey.txt");
        // The script presses buttons by name from the menu to the race, lets the autopilot drive,
        // and expects Level2Unlocked to be 1 before it returns to the menu. The closing quotes set
        // the indentation that is stripped from each line.
        File.WriteAllText(script, """
            scene mainMenuScene 10
            press PlayButton
            scene carGarageScene 10
            press PlayButton
            scene levelScene 10
            press RaceModeButton
            press Level1Button 10
            scene test1 15
            autopilot on
            scene gameOverScene 200
            expect-key Level2Unlocked 1
            press MenuButton
            scene mainMenuScene 10
            """);
        var data = Path.Combine(work, "data");
        // Run from a directory with no content/ above it: the game finds its content beside itself.
        var (code, text) = Run(Path.Combine(root, "redline"), ["--headless", "--ads", "never", "--data-dir", data, "--script", script], work, TimeSpan.FromMinutes(5));
        Assert.True(code == 0, text);
        var log = File.ReadAllText(Path.Combine(data, "redline.log"));
        Assert.Contains("script finished", log);
        // An error in the log fails the test even when the exit code is 0.
        Assert.DoesNotContain(" error ", log);
    }

    [Fact]
    public void The_tarball_holds_the_launcher_menu_entry_icon_and_licences()
    {
        var root = Unpack();
        var (code, text) = Run(Path.Combine(root, "redline"), ["--version"], _dir, TimeSpan.FromMinutes(1));
        Assert.Equal((0, "redline " + AppVersion.Text), (code, text.Trim()));
        // The version in the file name must match the one the program reports.
        Assert.Contains("-" + AppVersion.Text + "-", Path.GetFileName(package.Tarball));

        var entry = File.ReadAllText(Path.Combine(root, "share", "applications", "redline.desktop"));
        Assert.Contains("Exec=redline", entry);
        Assert.Contains("Icon=redline", entry);
        var icon = File.ReadAllBytes(Path.Combine(root, "share", "icons", "hicolor", "256x256", "apps", "redline.png"));
        // PNG signature, then the header chunk's width and height (big-endian).
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], icon[..4]);
        // The signature takes 8 bytes and the chunk's length and type 4 each, so width starts at
        // 16 and height at 20.
        Assert.Equal((256, 256), (BigEndian(icon, 16), BigEndian(icon, 20)));
        foreach (var licence in new[] { "THIRD-PARTY-NOTICES.txt", "fonts-LICENSE", "dotnet-LICENSE.txt", "zlib.txt", "MS-PL.txt" })
        {
            // Length throws for a missing file, and the minimum of 100 bytes catches an empty or
            // cut one.
            Assert.True(new FileInfo(Path.Combine(root, "licences", licence)).Length > 100, licence);
        }
        Assert.True(File.Exists(Path.Combine(root, "game", "content", "tracks", "test1.json")));
    }

    [Fact]
    public void The_deb_installs_redline_on_the_path_with_its_menu_entry_and_declares_its_libraries()
    {
        // With -f, dpkg-deb prints the named control fields as "Name: value" lines.
        var (code, fields) = Run("dpkg-deb", ["-f", package.Deb, "Package", "Version", "Depends"], _dir, TimeSpan.FromMinutes(1));
        Assert.True(code == 0, fields);
        Assert.Contains("Package: redline", fields);
        Assert.Contains("Version: " + AppVersion.Text, fields);
        foreach (var lib in new[] { "libc6", "libgl1", "libx11-6", "libxrandr2", "libxi6", "libxcursor1", "libxinerama1" })
        {
            Assert.Contains(lib, fields);
        }
        // With -x the files are only extracted below this directory, so nothing is installed and
        // no root rights are needed.
        var root = Directory.CreateDirectory(Path.Combine(_dir, "root")).FullName;
        (code, var text) = Run("dpkg-deb", ["-x", package.Deb, root], _dir, TimeSpan.FromMinutes(2));
        Assert.True(code == 0, text);
        Assert.True(File.Exists(Path.Combine(root, "usr", "share", "applications", "redline.desktop")));
        Assert.True(File.Exists(Path.Combine(root, "usr", "share", "icons", "hicolor", "256x256", "apps", "redline.png")));
        Assert.True(File.Exists(Path.Combine(root, "usr", "share", "doc", "redline", "copyright")));
        // /usr/bin/redline is a link to the launcher, which finds the game through it.
        (code, text) = Run(Path.Combine(root, "usr", "bin", "redline"), ["--version"], _dir, TimeSpan.FromMinutes(1));
        Assert.Equal((0, "redline " + AppVersion.Text), (code, text.Trim()));
    }

    /// <summary>
    /// Puts the first byte highest: 0, 0, 1, 0 gives 1 &lt;&lt; 8 = 256. Needs four bytes from at
    /// onwards.
    /// </summary>
    private static int BigEndian(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
}
