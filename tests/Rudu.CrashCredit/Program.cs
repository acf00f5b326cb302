using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Game;

// Usage: Rudu.CrashCredit <data folder> [max credits]
// Logs the player in on the data folder, then credits one coin at a time through the player data service (which
// saves the profile through the repository) and prints "committed <total>" after each credit has been saved.
// It runs until it is killed or has made the given number of credits.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Rudu.CrashCredit <data folder> [max credits]");
    return 2;
}
Log.Quiet = true;
DataFolder.Path = args[0];
Preferences.Reset();
SaveStore.Reset();
var runtime = new Runtime();
runtime.MakeCurrent();

var go = new GameObject("Player");
var repository = go.AddComponent<PlayerRepository>();
var login = go.AddComponent<PlayerLogin>();
login.repository = repository;
login._playerDefault = new Rudu.Game.Profile.Player();
var data = go.AddComponent<PlayerDataManager>();
data.playerRepository = repository;

login.LoginWithDeviceId().GetAwaiter().GetResult();
var stdout = Console.Out;
stdout.WriteLine($"ready {data.GetCurrencyAmount(CurrencyType.COIN)}");
stdout.Flush();

int max = args.Length > 1 && int.TryParse(args[1], out var m) ? m : int.MaxValue;
for (int i = 0; i < max; i++)
{
    data.AddCurrency(CurrencyType.COIN, 1);
    stdout.WriteLine($"committed {data.GetCurrencyAmount(CurrencyType.COIN)}");
    stdout.Flush();
}
return 0;
