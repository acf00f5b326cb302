using System.Diagnostics;
using Rudu.Engine;

namespace Rudu.Desktop;

/// <summary>The TTF files the window draws text with (null when none was found).</summary>
public sealed record FontFiles(string? Regular, string? Bold);

/// <summary>
/// Finds a sans-serif TTF on this machine: DejaVu Sans in its usual folders, else through fontconfig, then the
/// other usual font folders of Linux, Windows and macOS.
/// </summary>
public static class FontLocator
{
    static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    ];

    /// <summary>The first entries of each list: DejaVu Sans, the face asked of fontconfig, where distributions install it.</summary>
    const int DejaVuCandidates = 3;

    public static FontFiles Find()
    {
        // The face itself in its usual place needs no question to fontconfig (a process of its own, and the pipes
        // and sockets its output is read through, which would otherwise stay loaded in the game for nothing).
        string? regular = RegularCandidates.Take(DejaVuCandidates).FirstOrDefault(IsUsable);
        string? bold = BoldCandidates.Take(DejaVuCandidates).FirstOrDefault(IsUsable);
        if (!OperatingSystem.IsWindows())
        {
            regular ??= FcMatch("DejaVu Sans");
            if (bold == null)
            {
                // fontconfig answers with its nearest font; a bold request that comes back regular is no bold face.
                bold = FcMatch("DejaVu Sans:bold");
                if (bold != null && bold == regular) bold = null;
            }
        }
        regular ??= RegularCandidates.FirstOrDefault(IsUsable);
        bold ??= BoldCandidates.FirstOrDefault(IsUsable);
        return new FontFiles(regular, bold);
    }

    /// <summary>Whether a path names a font file Raylib can read (TrueType or OpenType outlines).</summary>
    internal static bool IsUsable(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        var ext = Path.GetExtension(path);
        if (!ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) return false;
        try { return File.Exists(path) && new FileInfo(path).Length > 1024; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            p.StandardInput.Close();
            var read = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(2000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                Log.Warn("fc-match did not answer in time; looking in the usual font folders");
                return null;
            }
            if (p.ExitCode != 0 || !read.Wait(500)) return null;
            var path = read.Result.Trim();
            return IsUsable(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null; // no fontconfig on this machine
        }
    }
}
