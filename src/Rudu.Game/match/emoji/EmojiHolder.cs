using System.Text.RegularExpressions;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Match;

/// <summary>
/// A container that shows a copy of a catalogue emoji chosen by mood or number: the seat bubbles, the pawn pins and
/// the menu use one each (the mini-game end screens may too).
/// </summary>
public sealed class EmojiHolder : Component
{
    /// <summary>The templates (inactive); their <see cref="EmojiAnimation.index"/> values identify them.</summary>
    public EmojiAnimation[] emojiAnimations = Array.Empty<EmojiAnimation>();
    /// <summary>The copy shown last.</summary>
    public EmojiAnimation? currentEmoji;

    protected override bool WantsUpdate => false;

    /// <summary>
    /// A new copy of the template with that number under the holder; a negative number draws one at random. A number
    /// at or past the count, or one that no template carries, gives null.
    /// </summary>
    public EmojiAnimation? GetEmojiAnimation(int index)
    {
        if (emojiAnimations.Length == 0) return null;
        if (index < 0) index = CosmeticRandom.Range(0, emojiAnimations.Length);
        if (index >= emojiAnimations.Length) return null;
        var template = emojiAnimations.FirstOrDefault(e => e != null && e.index == index);
        if (template == null) return null;
        return currentEmoji = template.Copy(gameObject);
    }

    /// <summary>Draws a mood from <paramref name="emojiTypes"/>, then a template of that mood; null when it has none.</summary>
    public EmojiAnimation? GetRandomEmojiAnimation(EmojiType[]? emojiTypes)
    {
        if (emojiTypes == null || emojiTypes.Length == 0) return null;
        var mood = emojiTypes[CosmeticRandom.Range(0, emojiTypes.Length)];
        var pool = emojiAnimations.Where(e => e != null && e.emojiType == mood).ToList();
        if (pool.Count == 0) return null;
        return currentEmoji = pool[CosmeticRandom.Range(0, pool.Count)].Copy(gameObject);
    }

    public EmojiAnimation? EmojiShow(EmojiType[]? emojiTypes)
    {
        var e = GetRandomEmojiAnimation(emojiTypes);
        e?.SetActive(true);
        return e;
    }

    public EmojiAnimation? EmojiShow()
    {
        var e = GetEmojiAnimation(-1);
        e?.SetActive(true);
        return e;
    }

    /// <summary>Destroys every copy under the holder.</summary>
    public void AllDeactivate()
    {
        foreach (var child in gameObject.Children.ToList()) GameObject.Destroy(child);
        if (currentEmoji != null && currentEmoji.IsAlive) GameObject.Destroy(currentEmoji.gameObject);
        currentEmoji = null;
    }

    /// <summary>Switches every copy under the holder off (the copies stay until <see cref="AllDeactivate"/>).</summary>
    public void AllHide()
    {
        foreach (var e in gameObject.GetComponentsInChildren<EmojiAnimation>(true)) e.gameObject.SetActive(false);
    }

    /// <summary>
    /// An authoring aid: numbers the templates in array order and renames each "name (n)_mood". A name without
    /// " (" keeps its whole text as the base.
    /// </summary>
    public void UpdateIndex()
    {
        for (int i = 0; i < emojiAnimations.Length; i++)
        {
            var e = emojiAnimations[i];
            if (e == null) continue;
            e.index = i;
            var name = e.gameObject.name;
            int cut = name.IndexOf(" (", StringComparison.Ordinal);
            var stem = cut >= 0 ? name[..cut] : Regex.Replace(name, @"_\s*\(.*$", "");
            e.gameObject.name = $"{stem}_ ( {i})_{e.emojiType}";
        }
    }
}

/// <summary>The game's emoji: five moods, two or three faces each, every face a short loop of drawn frames.</summary>
public static class EmojiCatalogue
{
    public const int FramesPerEmoji = 4;

    public static readonly (string sheet, EmojiType mood)[] Entries =
    {
        ("emoji_happy_0", EmojiType.HAPPY),
        ("emoji_happy_1", EmojiType.HAPPY),
        ("emoji_happy_2", EmojiType.HAPPY),
        ("emoji_idle_0", EmojiType.IDLE),
        ("emoji_idle_1", EmojiType.IDLE),
        ("emoji_idle_2", EmojiType.IDLE),
        ("emoji_angry_0", EmojiType.ANGRY),
        ("emoji_angry_1", EmojiType.ANGRY),
        ("emoji_sad_0", EmojiType.SAD),
        ("emoji_sad_1", EmojiType.SAD),
        ("emoji_cry_0", EmojiType.CRY),
        ("emoji_cry_1", EmojiType.CRY),
    };

    /// <summary>The frames of a sheet: square frames side by side. Empty when the sheet is missing.</summary>
    public static Sprite?[] Frames(string sheet)
    {
        var s = UiSprites.Load(sheet);
        if (s?.texture == null) return Array.Empty<Sprite?>();
        var tex = s.texture;
        int h = tex.Height, n = Math.Max(1, tex.Width / Math.Max(1, h));
        var frames = new Sprite?[n];
        for (int i = 0; i < n; i++)
            frames[i] = new Sprite(tex, new RectF(i * h, 0, h, h), new System.Numerics.Vector2(0.5f, 0.5f), name: $"{sheet}#{i}");
        return frames;
    }

    /// <summary>Builds the templates (inactive) under <paramref name="root"/>, numbered in catalogue order.</summary>
    public static EmojiAnimation[] Templates(GameObject root)
    {
        var list = new List<EmojiAnimation>();
        for (int i = 0; i < Entries.Length; i++)
        {
            var (sheet, mood) = Entries[i];
            var rt = Ui.Create($"{sheet} (template)", root);
            var img = rt.gameObject.AddComponent<Image>();
            img.preserveAspect = true;
            var frames = Frames(sheet);
            // Without art a mood still reads: a plain coloured disc.
            if (frames.Length == 0) img.color = FallbackColor(mood);
            img.cornerRadius = frames.Length == 0 ? 60f : 0f;
            img.sprite = frames.FirstOrDefault();
            var e = rt.gameObject.AddComponent<EmojiAnimation>();
            e.index = i;
            e.emojiType = mood;
            e.image = img;
            e.frames = frames;
            e.fps = mood is EmojiType.ANGRY or EmojiType.CRY ? 7f : 5f;
            rt.gameObject.SetActive(false);
            list.Add(e);
        }
        return list.ToArray();
    }

    static Color FallbackColor(EmojiType mood) => mood switch
    {
        EmojiType.ANGRY => UiColors.Red,
        EmojiType.SAD or EmojiType.CRY => UiColors.Blue,
        _ => UiColors.Gold,
    };
}
