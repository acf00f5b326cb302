/*
 * Starts the game on a data folder prepared to fail and follows it through its log lines, taps and
 * screenshots. The theory runs once per setting: one makes the folder unwritable, the other puts a
 * directory at the profile's path. Preparation comes before the game starts, so its first save
 * already meets the obstacle. Where the tools or the read-only state cannot be had, the test
 * writes a "not run" line and returns, which counts as a pass. Dispose then undoes the mount, if
 * one was made.
 */
using System.Diagnostics;
using Rudu.Engine.Storage;
using Rudu.Game;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// A data folder the game cannot write: read-only, or with a directory where the profile file belongs. The player
/// sees one dialog saying progress cannot be saved (not the low-storage warning), closes it, and plays a match.
/// </summary>
public sealed class StorageWindowTests : IDisposable
{
    readonly ITestOutputHelper _out;
    RoadGame? _game;
    /// <summary>
    /// Set only once a bind mount has succeeded; null means there is nothing to unmount.
    /// </summary>
    string? _mounted;

    public StorageWindowTests(ITestOutputHelper output) { _out = output; }

    public void Dispose()
    {
        // The game goes first, because a mount with files still open in it can refuse to unmount
        // as busy.
        _game?.Dispose();
        if (_mounted != null) Sh("umount", _mounted);
    }

    static bool Tool(string name) => File.Exists("/usr/bin/" + name) || File.Exists("/usr/local/bin/" + name);

    /// <summary>
    /// Returns the exit code, or -1 if the tool has not exited within the final ten-second wait, so
    /// a caller comparing with 0 treats both as failure. The output is read only to keep the pipes
    /// from filling.
    /// </summary>
    static int Sh(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        return p.WaitForExit(10_000) ? p.ExitCode : -1;
    }

    /// <summary>
    /// Tries a real write, since mode bits alone do not tell what a privileged user may do.
    /// </summary>
    static bool CanWrite(string folder)
    {
        var probe = Path.Combine(folder, ".probe");
        try
        {
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Makes <paramref name="data"/> read-only: by its mode, or (for a user the mode does not stop) by a read-only bind mount.</summary>
    bool MakeReadOnly(string data)
    {
        if (OperatingSystem.IsWindows()) return false;
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        if (!CanWrite(data)) return true;
        // Binding the folder onto itself turns it into a mount point, which can be made read-only
        // without touching the file system around it.
        if (Sh("mount", "--bind", data, data) != 0) return false;
        // Recorded before the remount, so Dispose unmounts even if that step fails.
        _mounted = data;
        return Sh("mount", "-o", "remount,bind,ro", data) == 0 && !CanWrite(data);
    }

    /// <summary>Shots until two in a row match (an opening dialog has finished its tween), at most a few seconds.</summary>
    static Screenshot Settled(RoadGame g, string name)
    {
        var sw = Stopwatch.StartNew();
        var last = g.Shot(name);
        while (sw.Elapsed < TimeSpan.FromSeconds(3))
        {
            var next = g.Shot(name);
            int changed = 0;
            for (int y = 0; y < 960; y += 4)
                for (int x = 0; x < 540; x += 4)
                    if (Screenshot.Distance(last.At(x, y), next.At(x, y)) > 30) changed++;
            // Every fourth pixel each way gives 135 x 240 = 32,400 samples; fewer than 20 changed
            // counts as still, so a small animation does not hold up the test.
            if (changed < 20) return next;
            last = next;
        }
        // Running out of time is no failure here: the caller gets the latest shot, still moving or
        // not.
        return last;
    }

    [WindowTheory]
    [InlineData("read-only")]
    [InlineData("directory-profile")]
    public void The_player_is_told_once_that_progress_cannot_be_saved_and_plays_a_match(string setting)
    {
        if (!Tool("Xvfb") || !Tool("xdotool") || !Tool("import"))
        {
            _out.WriteLine("not run: needs Xvfb, xdotool and ImageMagick's import");
            return;
        }
        var dir = GameProcess.NewWorkDir("storage-" + setting);
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        if (setting == "read-only")
        {
            if (!MakeReadOnly(data))
            {
                _out.WriteLine("not run: the data folder could not be made read-only here");
                return;
            }
        }
        else
        {
            var profile = new SaveDirectory(Path.Combine(data, SaveStore.FolderName)).PathFor(PlayerRepository.PlayerProfileDataSaveKey);
            Directory.CreateDirectory(profile);
            // A file inside keeps the directory from being removed by a plain, non-recursive
            // delete.
            File.WriteAllText(Path.Combine(profile, "not-a-profile"), "x");
        }

        _game = new RoadGame(_out, dir, new(), ["--seed", "3", "--tester"]);
        var g = _game;
        int mark = g.Mark();
        const string dialog = "dialog: " + StorageChecker.SaveFailedTitle + " open";
        g.WaitFor(dialog, mark, 60);
        var shot = Settled(g, $"{setting}-1-cannot-save");
        Assert.True(shot.DistinctColours() > 50, "the dialog screen is blank");
        g.Tap(g.Point(mark, dialog, "Close"));
        g.WaitFor("lobby shown", mark, 60);
        Settled(g, $"{setting}-2-lobby");

        // The match plays; the dialog is not shown again, and the low-storage warning never stands in for it.
        mark = g.Mark();
        // The lobby was shown before the new mark was taken, hence the lookup from the start of
        // the log.
        g.Tap(g.Point(mark, "lobby: play", "COMPUTER", fromStart: true));
        const string computer = "set-up: COMPUTER open";
        g.WaitFor(computer, mark);
        Settled(g, $"{setting}-3-setup");
        g.Tap(g.Point(mark, computer, "PLAY"));
        g.WaitThroughAds("match: YOU to roll", mark, 30);
        int rolls = g.Play(mark, untilRolls: 3, seconds: 90, shotAtRoll: 2, shotName: $"{setting}-4-board");
        Assert.True(rolls >= 3, $"only {rolls} rolls were played");
        // Picking the winner ends the match after a few rolls instead of playing it out.
        g.Tap(g.Point(mark, "tester: winner row", "1"));
        g.WaitThroughAds("match: result shown, winner YOU", mark, 30);
        Settled(g, $"{setting}-5-result");

        var log = g.Log;
        // Counted over the whole log, so a repeat at any stage fails, whether before the lobby or
        // during the match.
        Assert.Equal(1, CountOf(log, dialog));
        Assert.DoesNotContain("dialog: Low Memory", log);
        if (setting == "directory-profile")
            Assert.True(Directory.Exists(new SaveDirectory(Path.Combine(data, SaveStore.FolderName)).PathFor(PlayerRepository.PlayerProfileDataSaveKey)));
    }

    /// <summary>
    /// Counts without overlap, stepping past each hit: "aa" in "aaaa" gives 2. The sought text must
    /// not be empty, or the search would never advance.
    /// </summary>
    static int CountOf(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
