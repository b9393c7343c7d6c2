using System.Globalization;
using Nightlens.Engine.Platform;

namespace Nightlens.Engine.Prefs;

/// <summary>Moves a file we cannot use out of the way without destroying it or an earlier one.</summary>
internal static class BadFile
{
    private const int MaxTries = 1000;

    /// <summary>
    /// Renames to "&lt;file&gt;.bad", or "&lt;file&gt;.1.bad" and so on when taken; null when it cannot be moved.
    /// Works for whatever sits under the name: a file, a pipe, a link or a folder.
    /// </summary>
    public static string? MoveAside(string fullPath)
    {
        bool folder = Directory.Exists(fullPath);
        for (int n = 0; n < MaxTries; n++)
        {
            string target = n == 0 ? fullPath + ".bad" : string.Create(CultureInfo.InvariantCulture, $"{fullPath}.{n}.bad");
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }

            try
            {
                if (folder)
                {
                    Directory.Move(fullPath, target);
                }
                else
                {
                    File.Move(fullPath, target, overwrite: false);
                }

                DirectorySync.Flush(Path.GetDirectoryName(target)!);
                return target;
            }
            catch (IOException) when (File.Exists(target) || Directory.Exists(target))
            {
                // Someone took that name between our check and the move; try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        return null;
    }
}
