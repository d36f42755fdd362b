/*
 * Checks how paths are classified and how an owner-only directory is created, using real files,
 * links and pipes in a temporary directory. The test framework builds a new instance for each
 * test, so each one starts with its own directory and Dispose removes it afterwards. The pipe
 * comes from the helper in the settings file tests, which needs the mkfifo command.
 */
using Redline.Platform.Settings;
using Redline.Tests;

namespace Redline.Platform.Tests.Settings;

public sealed class LocalFilesTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Kinds_of_file_are_told_apart_with_and_without_following_links()
    {
        var plain = _dir.File("plain");
        File.WriteAllText(plain, "x");
        var pipe = _dir.File("pipe");
        SettingsFileOddityTests.MakeFifo(pipe);
        var toPlain = _dir.File("toPlain");
        File.CreateSymbolicLink(toPlain, plain);
        var toPipe = _dir.File("toPipe");
        File.CreateSymbolicLink(toPipe, pipe);
        var dangling = _dir.File("dangling");
        File.CreateSymbolicLink(dangling, _dir.File("gone"));

        Assert.Equal(FileKind.Regular, LocalFiles.Kind(plain));
        Assert.Equal(FileKind.Directory, LocalFiles.Kind(_dir.Path));
        Assert.Equal(FileKind.Special, LocalFiles.Kind(pipe));
        Assert.Equal(FileKind.Special, LocalFiles.Kind("/dev/null"));
        Assert.Equal(FileKind.Missing, LocalFiles.Kind(_dir.File("none")));
        // A path that runs through a plain file fails differently from a name that isn't there,
        // yet both have to come out as Missing.
        Assert.Equal(FileKind.Missing, LocalFiles.Kind(Path.Combine(plain, "under a file")));
        Assert.Equal(FileKind.Regular, LocalFiles.Kind(toPlain));
        Assert.Equal(FileKind.Special, LocalFiles.Kind(toPipe));
        Assert.Equal(FileKind.Missing, LocalFiles.Kind(dangling));
        // Without following, the link itself is reported, so the dangling link that was Missing
        // above is a Symlink here.
        Assert.Equal(FileKind.Symlink, LocalFiles.Kind(toPlain, followLinks: false));
        Assert.Equal(FileKind.Symlink, LocalFiles.Kind(dangling, followLinks: false));
    }

    [Fact]
    public void A_private_directory_is_made_owner_only_and_never_taken_over()
    {
        var path = _dir.File("private");
        Assert.True(LocalFiles.CreatePrivateDirectory(path));
        var owner = LocalFiles.Owner(path);
        Assert.NotNull(owner);
        Assert.Equal(LocalFiles.EffectiveUserId(), owner.Value.UserId);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, owner.Value.Mode);

        // False means the path was already taken. A link to a directory with the right owner and
        // mode is refused as well.
        Assert.False(LocalFiles.CreatePrivateDirectory(path));
        var link = _dir.File("link");
        File.CreateSymbolicLink(link, path);
        Assert.False(LocalFiles.CreatePrivateDirectory(link));
        Assert.True(LocalFiles.SyncDirectory(path));
    }
}
