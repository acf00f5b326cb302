using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Match;

/// <summary>
/// One animated emoji: a face that plays its few frames in a loop. The catalogue's templates are inactive objects;
/// what is shown is always a copy (<see cref="Copy"/>), made per show and destroyed when it ends.
/// </summary>
public sealed class EmojiAnimation : Component
{
    /// <summary>The emoji's number in the catalogue.</summary>
    public int index;
    public EmojiType emojiType;
    public Button? button;
    public Image? image;
    public Sprite?[] frames = Array.Empty<Sprite?>();
    /// <summary>Frames per second of the loop.</summary>
    public float fps = 6f;
    /// <summary>Raised with <see cref="index"/> when the emoji is tapped (the menu's copies).</summary>
    public event Action<int>? OnClickEvent;

    float _time;

    protected override bool WantsUpdate => true;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        image ??= GetComponent<Image>();
    }

    public void SetActive(bool active)
    {
        _time = 0f;
        ShowFrame(0);
        gameObject.SetActive(active);
    }

    /// <summary>Binds the button (added when missing) so that a tap raises <see cref="OnClickEvent"/>.</summary>
    public void Setup()
    {
        if (button == null)
        {
            button = gameObject.AddComponent<Button>();
            button.targetGraphic = image;
        }
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => OnClickEvent?.Invoke(index));
    }

    /// <summary>Makes every image of the emoji let the pointer through (the bubbles and pins).</summary>
    public void RaycastAndMaskableDeactivate()
    {
        foreach (var g in gameObject.GetComponentsInChildren<Graphic>()) g.raycastTarget = false;
    }

    public int FrameIndex => frames.Length == 0 ? 0 : (int)(_time * fps) % frames.Length;

    void ShowFrame(int i)
    {
        if (image != null && i < frames.Length && frames[i] != null) image.sprite = frames[i];
    }

    protected override void Update()
    {
        if (frames.Length < 2) return;
        _time += Time.unscaledDeltaTime;
        ShowFrame(FrameIndex);
    }

    /// <summary>A new active-ready copy of this emoji under <paramref name="parent"/>, at its origin, filling it.</summary>
    public EmojiAnimation Copy(GameObject parent)
    {
        var rt = Ui.Create(gameObject.name, parent);
        rt.Stretch();
        rt.localScale = Vector3.One;
        var img = rt.gameObject.AddComponent<Image>();
        img.preserveAspect = true;
        img.sprite = frames.FirstOrDefault(f => f != null) ?? image?.sprite;
        img.color = image?.color ?? Color.White;
        var copy = rt.gameObject.AddComponent<EmojiAnimation>();
        copy.index = index;
        copy.emojiType = emojiType;
        copy.image = img;
        copy.frames = frames;
        copy.fps = fps;
        return copy;
    }
}
