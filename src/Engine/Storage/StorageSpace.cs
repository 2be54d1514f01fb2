namespace Engine;

/// <summary>How much room a file system has left, and whether a failed write ran out of it.</summary>
public static class StorageSpace
{
    // errno values: ENOSPC on every Unix; EDQUOT, a user's quota used up, differs between Linux and macOS.
    private const int NoSpace = 28;
    private const int QuotaLinux = 122;
    private const int QuotaMac = 69;

    // Windows HRESULTs of ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL.
    private const int HandleDiskFull = unchecked((int)0x80070027);
    private const int DiskFull = unchecked((int)0x80070070);

    /// <summary>Bytes free for this process on the file system that holds <paramref name="path"/>, or its nearest existing folder; <see cref="long.MaxValue"/> when the system does not say.</summary>
    public static long FreeBytes(string path)
    {
        try
        {
            string? folder = Path.GetFullPath(path);
            while (folder != null && !Directory.Exists(folder)) folder = Path.GetDirectoryName(folder);
            if (folder == null) return long.MaxValue;
            return new DriveInfo(OperatingSystem.IsWindows() ? Path.GetPathRoot(folder)! : folder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return long.MaxValue;
        }
    }

    /// <summary>Whether <paramref name="error"/> is a write refused because the file system (or the user's quota) is full.</summary>
    public static bool IsOutOfSpace(Exception error)
    {
        if (error is not IOException) return false;
        int code = error.HResult;
        if (OperatingSystem.IsWindows()) return code is HandleDiskFull or DiskFull;
        return code == NoSpace || code == (OperatingSystem.IsMacOS() ? QuotaMac : QuotaLinux);
    }
}
