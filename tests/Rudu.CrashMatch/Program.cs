using System.Globalization;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Game;
using Rudu.Game.Match;
using Rudu.Game.Tests.MatchFlow;

// Usage: Rudu.CrashMatch <data folder> <seed>
// Boots the whole game headless on the data folder, continues the saved computer match (or starts a new one) and
// plays it with the scripted person; the match saves itself after every turn. Prints
//   "playing new" | "playing resumed <playTime>"   when the first turn of this run begins,
//   "saved <playTime>"                               after each save has been written,
//   "ended"                                          once the match is over and its save is gone,
// and runs until the match ends or it is killed.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Rudu.CrashMatch <data folder> <seed>");
    return 2;
}
var stdout = Console.Out;
void Say(string line)
{
    stdout.WriteLine(line);
    stdout.Flush();
}
string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

using var h = new MatchHost(int.Parse(args[1], CultureInfo.InvariantCulture), dataDir: args[0]);
var save = GameplaySaveManager.GetOrCreate();
string key = GameplaySaveManager.GetDataKey(PlayerType.COMPUTER);
GameplayManager m;
if (save.LoadData(PlayerType.COMPUTER))
{
    float resumed = save.saveData!.playTime;
    save.LoadGame(PlayerType.COMPUTER);
    h.Host.RunUntil(() => MatchHost.Manager is { IsStarted: true, currentPlayer: not null } && !save.gameLoadActive, 30f, "the resumed match");
    m = MatchHost.Manager!;
    Say("playing resumed " + F(resumed));
}
else
{
    m = h.Start(LobbyMatchButtons.Selection(4, PlayerType.COMPUTER));
    Say("playing new");
}

float played = 0;
while (!m.isGameOver)
{
    int written = save.SavesWritten;
    h.Act();
    h.Host.RunFrames(1);
    if (save.SavesWritten != written && save.saveData != null)
    {
        // Turns are written off the main thread: what is reported has landed, and so has any later turn queued.
        BackgroundSaves.Flush();
        Say("saved " + F(save.saveData.playTime));
    }
    played += h.Host.Step;
    if (played > 7200) throw new HostTimeoutException("the match did not end");
}
h.Host.RunUntil(() => !SaveStore.Exists(key), 30f, "the end of the save");
Say("ended");
return 0;
