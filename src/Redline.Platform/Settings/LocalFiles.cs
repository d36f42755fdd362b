using System.Runtime.InteropServices;

namespace Redline.Platform.Settings;

/// <summary>What a path names, seen before the game opens it.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Symlink,

    /// <summary>A named pipe, socket or device: opening one can block or never end.</summary>
    Special,
}

/// <summary>The owner and permission bits of a path, as the file system holds them.</summary>
public readonly record struct FileOwner(uint UserId, UnixFileMode Mode);

/// <summary>
/// The few file-system questions the game asks before it touches a file in the data directory: what kind of
/// file a path is, who owns it, a private directory made only if none is there, and a directory's entries
/// pushed to disk. On Linux they go straight to the C library; elsewhere they fall back to what .NET can tell.
/// </summary>
public static class LocalFiles
{
    private const string LibC = "libc.so.6";
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxTypeModeUid = 0x1 | 0x2 | 0x8;
    private const int ErrNoEnt = 2;
    private const int ErrNotDir = 20;
    private const int ErrExist = 17;
    private const int OpenReadOnlyCloseOnExec = 0x80000;
    private const int TypeMask = 0xF000;
    private const int TypeRegular = 0x8000;
    private const int TypeDirectory = 0x4000;
    private const int TypeSymlink = 0xA000;

    private static bool _nativeMissing;

    private static bool Native => OperatingSystem.IsLinux() && !_nativeMissing;

    /// <summary>What <paramref name="path"/> is; with <paramref name="followLinks"/> a link is judged by its target.</summary>
    public static FileKind Kind(string path, bool followLinks = true)
    {
        if (Native && TryStat(path, followLinks, out var mode, out _, out var missing))
        {
            if (missing)
            {
                return FileKind.Missing;
            }
            return (mode & TypeMask) switch
            {
                TypeRegular => FileKind.Regular,
                TypeDirectory => FileKind.Directory,
                TypeSymlink => FileKind.Symlink,
                _ => FileKind.Special,
            };
        }
        return ManagedKind(path, followLinks);
    }

    /// <summary>The owner and permissions of <paramref name="path"/> itself (a link is not followed); null when unknown.</summary>
    public static FileOwner? Owner(string path)
    {
        if (Native && TryStat(path, followLinks: false, out var mode, out var uid, out var missing) && !missing)
        {
            return new FileOwner(uid, (UnixFileMode)(mode & 0xFFF));
        }
        return null;
    }

    /// <summary>The user the game runs as; null where that is not known.</summary>
    public static uint? EffectiveUserId()
    {
        if (!Native)
        {
            return null;
        }
        try
        {
            return GetEuid();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _nativeMissing = true;
            return null;
        }
    }

    /// <summary>
    /// Makes <paramref name="path"/> a directory only its owner can enter. True when this call made it; false when
    /// something was already there (nothing is changed then). Throws <see cref="IOException"/> for other failures.
    /// </summary>
    public static bool CreatePrivateDirectory(string path)
    {
        if (Native)
        {
            try
            {
                if (MkDir(path, 0x1C0) == 0)
                {
                    if (OperatingSystem.IsWindows())
                    {
                        return true;
                    }
                    // The creation mask may have taken bits away: set exactly owner-only.
                    File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                    return true;
                }
                var errno = Marshal.GetLastPInvokeError();
                if (errno == ErrExist)
                {
                    return false;
                }
                throw new IOException($"{path} can't be made (error {errno})");
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                _nativeMissing = true;
            }
        }
        if (Directory.Exists(path) || File.Exists(path))
        {
            return false;
        }
        Directory.CreateDirectory(path);
        return true;
    }

    /// <summary>
    /// Pushes the entries of <paramref name="directory"/> to disk, so a file just renamed into it stays renamed after
    /// a power loss. Best effort: false when the directory couldn't be synced.
    /// </summary>
    public static bool SyncDirectory(string directory)
    {
        if (!Native)
        {
            return false;
        }
        try
        {
            var fd = Open(directory, OpenReadOnlyCloseOnExec);
            if (fd < 0)
            {
                return false;
            }
            var ok = FSync(fd) == 0;
            _ = Close(fd);
            return ok;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _nativeMissing = true;
            return false;
        }
    }

    private static bool TryStat(string path, bool followLinks, out int mode, out uint uid, out bool missing)
    {
        mode = 0;
        uid = 0;
        missing = false;
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxTypeModeUid, buffer) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                missing = errno is ErrNoEnt or ErrNotDir;
                return missing;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _nativeMissing = true;
            return false;
        }
        // struct statx is laid out alike on every Linux architecture: stx_uid at 20, stx_mode at 28.
        uid = BitConverter.ToUInt32(buffer, 20);
        mode = BitConverter.ToUInt16(buffer, 28);
        return true;
    }

    private static FileKind ManagedKind(string path, bool followLinks)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists && !Directory.Exists(path) && info.LinkTarget is null)
            {
                return FileKind.Missing;
            }
            if (info.LinkTarget is not null)
            {
                if (!followLinks)
                {
                    return FileKind.Symlink;
                }
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || !target.Exists)
                {
                    return FileKind.Missing;
                }
                return target is DirectoryInfo ? FileKind.Directory : FileKind.Regular;
            }
            return Directory.Exists(path) ? FileKind.Directory : FileKind.Regular;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileKind.Missing;
        }
    }

    [DllImport(LibC, EntryPoint = "statx", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport(LibC, EntryPoint = "geteuid")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern uint GetEuid();

    [DllImport(LibC, EntryPoint = "mkdir", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int MkDir([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport(LibC, EntryPoint = "open", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport(LibC, EntryPoint = "fsync", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int FSync(int fd);

    [DllImport(LibC, EntryPoint = "close", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Close(int fd);
}
