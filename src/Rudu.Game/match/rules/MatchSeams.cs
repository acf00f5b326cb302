using Rudu.Engine;

namespace Rudu.Game.Match;

/// <summary>
/// Where the match's sound cues go. The settings and audio service hooks <see cref="Handler"/> when it starts
/// (<c>MatchSounds.Handler = (cue, pitch) => SettingManager.Play(cue, pitch)</c>); until then cues are dropped.
/// Tests hook it to record the cues.
/// </summary>
public static class MatchSounds
{
    static MatchSounds() => StaticReset.Register(() => Handler = null);

    /// <summary>Receives every cue with its pitch (1 unless the caller varies it).</summary>
    public static Action<AudioType, float>? Handler;

    public static void Play(AudioType cue) => Handler?.Invoke(cue, 1f);

    public static void Play(AudioType cue, float pitch) => Handler?.Invoke(cue, pitch);
}

/// <summary>
/// Where the match's emoji reactions go: a pawn's own bubble and the seat reactions of the emoji manager.
/// The in-match emoji hook these when they exist; until then reactions are dropped.
/// </summary>
public static class MatchEmoji
{
    static MatchEmoji() => StaticReset.Register(() => { PawnHandler = null; SeatHandler = null; });

    /// <summary>Shows one of the moods on the pawn's bubble.</summary>
    public static Action<Pawn, EmojiType[]>? PawnHandler;
    /// <summary>Asks the emoji manager to react for a colour's seat with one of the moods.</summary>
    public static Action<PawnColor, EmojiType[]>? SeatHandler;

    public static void ShowOnPawn(Pawn pawn, params EmojiType[] moods) => PawnHandler?.Invoke(pawn, moods);

    public static void React(PawnColor color, params EmojiType[] moods) => SeatHandler?.Invoke(color, moods);
}
