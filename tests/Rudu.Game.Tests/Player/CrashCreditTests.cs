/*
 * Builds the helper program once, then runs it repeatedly on one data folder and judges the save
 * it leaves behind. Two witnesses are compared after each kill: the "committed" lines the helper
 * printed, and the wallet read back from disk by this process. The balance found on disk becomes
 * the starting point for the next run, so a loss in one run cannot be hidden by later credits.
 * Disposal removes the whole temporary folder, build output included.
 */
using System.Diagnostics;
using Rudu.Engine.Json;
using Rudu.Engine.Storage;

namespace Rudu.Game.Tests.Players;

/// <summary>
/// The wallet survives a hard kill at any moment: a helper program credits coins through the game's own profile
/// repository and is killed with SIGKILL, 200 times, each a fresh process on the same data folder.
/// </summary>
public sealed class CrashCreditTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "rudu-crash-" + Guid.NewGuid().ToString("N")[..10]);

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
        // Standard error is drained in the background while this thread reads standard output;
        // reading them one after the other could block the child on a full pipe.
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException(file + " " + args); }
        return (p.ExitCode, output + err.Result);
    }

    [Fact]
    public void The_profile_always_loads_after_a_kill_and_the_wallet_is_one_of_the_last_two_committed_values()
    {
        var outDir = Path.Combine(_root, "bin");
        var project = Path.Combine(RepoRoot(), "tests", "Rudu.CrashCredit", "Rudu.CrashCredit.csproj");
        var (code, log) = Run("dotnet", $"build \"{project}\" -o \"{outDir}\" --nologo -v q -clp:ErrorsOnly", 180_000);
        Assert.True(code == 0, log);
        var dll = Path.Combine(outDir, "Rudu.CrashCredit.dll");
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        var saves = new SaveDirectory(Path.Combine(data, SaveStore.FolderName));
        var rng = new Random(20260601);

        int known = 0;
        int committedRuns = 0;
        for (int run = 0; run < 200; run++)
        {
            var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" \"{data}\"") { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            // A run killed before its first commit must leave the previous balance, so that
            // balance counts as the last committed value.
            int last = known;
            bool sawCommit = false;
            var stopwatch = Stopwatch.StartNew();
            // Mostly kill inside the credit loop, sometimes during start-up and login.
            bool early = rng.Next(10) == 0;
            // An early kill comes 0 to 119 ms after the process starts, without waiting for
            // output; the others come 0 to 24 ms after the first committed line.
            int extraMs = early ? rng.Next(0, 120) : rng.Next(0, 25);
            if (!early)
            {
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    if (line.StartsWith("committed ", StringComparison.Ordinal)) { last = int.Parse(line[10..]); sawCommit = true; break; }
                    if (stopwatch.ElapsedMilliseconds > 10_000) break;
                }
            }
            Thread.Sleep(extraMs);
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.WaitForExit();
            // Everything the program printed before the kill is still in the pipe.
            foreach (var line in p.StandardOutput.ReadToEnd().Split('\n'))
                if (line.StartsWith("committed ", StringComparison.Ordinal)) { last = int.Parse(line[10..].Trim()); sawCommit = true; }
            if (sawCommit) committedRuns++;

            // A missing profile is accepted, as the first runs may die before any save, and then
            // counts as 0 coins. A profile that exists must load.
            Assert.True(saves.TryLoad<Profile.Player>(PlayerRepository.PlayerProfileDataSaveKey, out var player) || !saves.Exists(PlayerRepository.PlayerProfileDataSaveKey),
                $"run {run}: the profile did not load");
            int coins = player?.currency?.GetAmount(CurrencyType.COIN) ?? 0;
            // The kill can fall between the save and the printed line. With 41 as the last line,
            // the disk may hold 41 or 42.
            Assert.True(coins == last || coins == last + 1, $"run {run}: the wallet holds {coins}, the last committed value was {last}");
            Assert.DoesNotContain(Directory.GetFiles(saves.Folder), f => f.Contains(AtomicFile.CorruptMarker, StringComparison.Ordinal));
            // Takes the disk value rather than the printed one, so an unreported credit is carried
            // into the next run.
            known = coins;
        }
        Assert.True(known > 0);
        // About one run in ten is killed early, so some 180 of the 200 should reach a commit.
        Assert.True(committedRuns > 150, $"only {committedRuns} runs got to credit");
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
