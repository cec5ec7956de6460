using System.Runtime.InteropServices;

namespace Selvor.Engine;

/// <summary>What stands at a path, links followed: a player's file is read only when it is a regular file.</summary>
public enum FileKindOf { Missing, Regular, Directory, Other, Unknown }

/// <summary>
/// Asks the system what a path is before anything opens it: opening a pipe waits for a writer for
/// ever, and a device can be read without end. .NET tells a directory from a file but not a pipe or
/// a device from a file, so on Linux the kernel is asked directly (statx, whose layout is the same
/// on every architecture); elsewhere the answer is Unknown and only the size limit of the read holds.
/// </summary>
public static class FileKind
{
    public static FileKindOf Of(string path)
    {
        if (!Path.Exists(path)) return FileKindOf.Missing;
        if (!OperatingSystem.IsLinux()) return Directory.Exists(path) ? FileKindOf.Directory : FileKindOf.Unknown;
        try
        {
            var buffer = new byte[256];
            if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return FileKindOf.Unknown;
            int type = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
            return type switch
            {
                RegularType => FileKindOf.Regular,
                DirectoryType => FileKindOf.Directory,
                _ => FileKindOf.Other,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Directory.Exists(path) ? FileKindOf.Directory : FileKindOf.Unknown;
        }
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, string pathname, int flags, uint mask, byte[] buffer);
}
