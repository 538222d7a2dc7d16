/*
 * Rounds the drive's available bytes down to whole megabytes for the disk holding the folder.
 */
namespace Quillon.Player.Resources;

/// <summary>Asks the file system.</summary>
public sealed class DriveDiskSpace : IDiskSpace
{
    public static readonly DriveDiskSpace Instance = new();

    public long FreeMegabytes(string folder)
    {
        try
        {
            return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace / (1024 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // IsOutOfSpace takes a negative value as unknown and lets the download proceed.
            return -1;
        }
    }
}
