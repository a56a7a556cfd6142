/*
 * Picks a font path in two stages: on Linux it first asks the fc-match program for a sans-serif
 * font, and when that gives nothing usable, or on another system, it scans the platform's font
 * folders. Both stages put their candidates through the same check of existence and extension. A
 * null result means neither stage found a file, and the caller has to manage without one. Nothing
 * is cached, so each call searches again.
 */
using System.Diagnostics;

namespace Deeplight.Engine.Raylib;

/// <summary>Finds one TrueType or OpenType font file on this machine for the game's text.</summary>
internal static class SystemFontFinder
{
    /// <summary>
    /// In order of preference: an earlier name wins over a later one, whichever folder either was
    /// found in.
    /// </summary>
    private static readonly string[] PreferredNames =
    [
        "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf",
        "segoeui.ttf", "arial.ttf", "Arial.ttf", "Helvetica.ttf", "Verdana.ttf",
    ];

    public static string? Find()
    {
        if (OperatingSystem.IsLinux() && AskFontconfig() is { } fromFontconfig) return fromFontconfig;
        return SearchFolders(CandidateFolders());
    }

    /// <summary>Raylib loads only .ttf and .otf files.</summary>
    public static bool IsLoadable(string path)
        => File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static string? AskFontconfig()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("sans-serif");
            using var process = Process.Start(start);
            if (process is null) return null;
            // Reading starts before the wait, because a child that fills the output pipe would
            // block and never exit.
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return null;
            }
            // Empty output becomes an empty path, which fails the existence check and so gives
            // null.
            var path = output.Result.Trim();
            return IsLoadable(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception when fc-match is not installed; null sends Find
            // on to the folder search.
            return null;
        }
    }

    private static IEnumerable<string> CandidateFolders()
    {
        if (OperatingSystem.IsWindows())
        {
            yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return @"C:\Windows\Fonts";
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts";
            yield return "/Library/Fonts";
        }
        else
        {
            yield return "/usr/share/fonts";
            yield return "/usr/local/share/fonts";
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/fonts");
        }
    }

    /// <summary>A well-known sans font if there is one, otherwise the first loadable font file.</summary>
    internal static string? SearchFolders(IEnumerable<string> folders)
    {
        var files = new List<string>();
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) continue;
            try
            {
                // The enumeration is lazy and runs inside AddRange, so its exceptions surface
                // within this try and the next folder is still searched.
                files.AddRange(Directory.EnumerateFiles(folder, "*.*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6 }).Where(IsLoadable));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        foreach (var name in PreferredNames)
        {
            var match = files.FirstOrDefault(f => Path.GetFileName(f).Equals(name, StringComparison.OrdinalIgnoreCase));
            if (match is not null) return match;
        }
        // Directory order is not guaranteed, so sorting makes the fallback choice repeatable; an
        // empty list gives null.
        files.Sort(StringComparer.Ordinal);
        return files.FirstOrDefault();
    }
}
