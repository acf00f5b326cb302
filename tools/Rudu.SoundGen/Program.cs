/*
 * Renders each cue in the table, then the background loop, and sends both down one path: normalise
 * to a peak, encode as WAV, save, log. The local function Write does the last three steps and
 * returns the file size, which is summed into total. A wrong argument count ends the run with exit
 * code 2 before any file is written.
 */
using Rudu.SoundGen;

// Usage: Rudu.SoundGen <assets-dir>
// Synthesises every audio cue into <assets-dir>/audio/<cue>.wav.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Rudu.SoundGen <assets-dir>");
    return 2;
}

string outDir = Path.Combine(args[0], "audio");
Directory.CreateDirectory(outDir);

// Relative to full scale, -3 dB is about 0.708 and -12 dB about 0.251, so the loop peaks at
// roughly a third of a cue's level.
const double CuePeakDb = -3;
const double LoopPeakDb = -12;

(string Name, Func<Track> Make)[] cues =
[
    ("player_turn", Cues.PlayerTurn),
    ("death_pawn", Cues.DeathPawn),
    ("win_pawn", Cues.WinPawn),
    ("move_pawn", Cues.MovePawn),
    ("start_pawn", Cues.StartPawn),
    ("rolling_dice", Cues.RollingDice),
    ("miss_dice", Cues.MissDice),
    ("button_click", Cues.ButtonClick),
    ("game_over", Cues.GameOver),
    ("popup_menu", Cues.PopupMenu),
    ("coin", Cues.Coin),
    ("spring_wheel", Cues.SpringWheel),
    ("coin_collect", Cues.CoinCollect),
    ("coin_burst", Cues.CoinBurst),
];

long total = 0;
foreach (var (name, make) in cues)
{
    var track = make();
    total += Write(name, Wav.Normalise(track.Data, CuePeakDb), track.Rate);
}
total += Write("background", Wav.Normalise(Loop.Render(), LoopPeakDb), Loop.Rate);
Console.WriteLine($"total {total / 1024.0:F0} KiB in {outDir}");
return 0;

long Write(string name, short[] samples, int rate)
{
    var bytes = Wav.Encode(samples, rate);
    File.WriteAllBytes(Path.Combine(outDir, name + ".wav"), bytes);
    Console.WriteLine($"{name + ".wav",-18} {samples.Length / (double)rate,6:F3} s  {rate} Hz  {bytes.Length / 1024.0,6:F0} KiB");
    return bytes.Length;
}
