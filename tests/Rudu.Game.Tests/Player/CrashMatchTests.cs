using System.Diagnostics;
using System.Globalization;
using Rudu.Engine.Storage;
using Rudu.Game.Match;

namespace Rudu.Game.Tests.Players;

/// <summary>
/// A played match survives a hard kill at any moment: a helper program plays computer matches through the whole
/// game (saving after every turn) and is killed with SIGKILL again and again on one data folder. After each kill the
/// profile loads and the saved match is one of the last two the program reported, or the match had ended.
/// </summary>
public sealed class CrashMatchTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "rudu-crashmatch-" + Guid.NewGuid().ToString("N")[..10]);

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Rudu.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root");
    }

    static (int code, string output) Run(string file, string args, int timeoutMs)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException(file + " " + args); }
        return (p.ExitCode, output + err.Result);
    }

    static float Parse(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    [Fact]
    public void After_a_hundred_kills_during_play_the_profile_loads_and_the_match_resumes_at_one_of_the_last_two_saved_turns()
    {
        var outDir = Path.Combine(_root, "bin");
        var project = Path.Combine(RepoRoot(), "tests", "Rudu.CrashMatch", "Rudu.CrashMatch.csproj");
        var (code, log) = Run("dotnet", $"build \"{project}\" -o \"{outDir}\" --nologo -v q -clp:ErrorsOnly", 240_000);
        Assert.True(code == 0, log);
        var dll = Path.Combine(outDir, "Rudu.CrashMatch.dll");
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        var saves = new SaveDirectory(Path.Combine(data, SaveStore.FolderName));
        string key = GameplaySaveManager.GetDataKey(PlayerType.COMPUTER);
        var rng = new Random(20261226);

        // The save times the program reported for the match in progress (empty once it has ended).
        var reported = new List<float>();
        int midMatchKills = 0, ended = 0, resumed = 0;
        int run = 0;
        for (; midMatchKills < 100; run++)
        {
            Assert.True(run < 200, $"only {midMatchKills} kills landed during play in {run} runs");
            var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" \"{data}\" {run + 1}")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = RepoRoot(),
            };
            using var p = Process.Start(psi)!;
            var errors = new System.Text.StringBuilder();
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
            p.BeginErrorReadLine();
            // Mostly kill during play, sometimes during the boot.
            bool early = rng.Next(10) == 0;
            bool playing = false;
            var lines = new List<string>();
            if (early) Thread.Sleep(rng.Next(0, 900));
            else
            {
                var sw = Stopwatch.StartNew();
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    lines.Add(line);
                    if (line.StartsWith("playing", StringComparison.Ordinal)) { playing = true; break; }
                    Assert.True(sw.Elapsed < TimeSpan.FromSeconds(60), "the program did not start playing");
                }
                Thread.Sleep(rng.Next(0, 700));
            }
            try { p.Kill(); } catch (InvalidOperationException) { }
            Assert.True(p.WaitForExit(30_000));
            lines.AddRange(p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            p.WaitForExit();
            lock (errors) Assert.DoesNotContain("Unhandled", errors.ToString(), StringComparison.Ordinal);

            bool matchEnded = false;
            foreach (var line in lines)
            {
                if (line.StartsWith("playing", StringComparison.Ordinal)) playing = true;
                if (line == "playing new") reported.Clear();
                else if (line.StartsWith("playing resumed ", StringComparison.Ordinal))
                {
                    float at = Parse(line["playing resumed ".Length..]);
                    Assert.True(reported.Count == 0 || reported.TakeLast(2).Contains(at) || at >= reported[^1],
                        $"run {run}: resumed at {at}, the last saves were {string.Join(", ", reported.TakeLast(2))}");
                    resumed++;
                }
                else if (line.StartsWith("saved ", StringComparison.Ordinal)) reported.Add(Parse(line[6..]));
                else if (line == "ended") { matchEnded = true; reported.Clear(); }
            }
            if (playing && !matchEnded) midMatchKills++;
            if (matchEnded) ended++;

            // The profile always loads.
            if (saves.Exists(PlayerRepository.PlayerProfileDataSaveKey))
                Assert.True(saves.TryLoad<Profile.Player>(PlayerRepository.PlayerProfileDataSaveKey, Profile.Player.Problem, out _), $"run {run}: the profile did not load");
            // The saved match is one of the last two reported (or one written just before the kill, not yet reported),
            // or there is none because the match ended or had no save yet.
            bool present = saves.TryLoad<GameplaySaveData>(key, d => GameplaySaveManager.Validate(d, PlayerType.COMPUTER), out var match);
            // With nothing reported (a new match before its first save) an entry may only be one written just before the kill.
            if (reported.Count > 0)
            {
                Assert.True(present, $"run {run}: the saved match was lost (last reported save at {reported[^1]})");
                Assert.True(reported.TakeLast(2).Contains(match!.playTime) || match.playTime >= reported[^1],
                    $"run {run}: the saved match is at {match.playTime}, the last saves were {string.Join(", ", reported.TakeLast(2))}");
            }
            if (Directory.Exists(saves.Folder))
                Assert.DoesNotContain(Directory.GetFiles(saves.Folder), f => f.Contains(AtomicFile.CorruptMarker, StringComparison.Ordinal));
            Assert.DoesNotContain(Directory.GetFiles(data), f => f.Contains(AtomicFile.CorruptMarker, StringComparison.Ordinal));
        }
        output.WriteLine($"{run} runs: {midMatchKills} kills during play, {resumed} resumed matches, {ended} matches played to the end");
        Assert.True(resumed > 50, $"only {resumed} runs resumed a saved match");
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
