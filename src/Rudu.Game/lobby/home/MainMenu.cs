using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game.Lobby;

/// <summary>The layouts of the play buttons (which one a build shows is scene data).</summary>
public enum GameplaySectionType
{
    GridFour = 0,
    GridThree = 1,
    CenterLine = 2,
    Scroll = 3,
}

/// <summary>The home panel of the lobby: the play buttons. It fades with its opacity group.</summary>
public sealed class MainMenu : Component
{
    public CanvasGroup? canvasGroup;

    protected override bool WantsUpdate => false;

    public void Show(float duration) => Fade(true, duration);

    public void Hide(float duration) => Fade(false, duration);

    void Fade(bool on, float duration)
    {
        var g = canvasGroup;
        if (g == null) return;
        g.interactable = on;
        g.blocksRaycasts = on;
        g.DOKill();
        if (duration > 0f) g.DOFade(on ? 1f : 0f, duration);
        else g.alpha = on ? 1f : 0f;
    }
}

/// <summary>A play button: it starts the set-up for its opponent type; NONE makes it inert.</summary>
public sealed class GamePlayButton : Component
{
    public Button? button;
    public PlayerType playerType;

    protected override bool WantsUpdate => false;

    public void AddListener(Action<PlayerType>? onClick)
    {
        if (playerType == PlayerType.NONE) return;
        button ??= gameObject.GetComponent<Button>();
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        var type = playerType;
        button.onClick.AddListener(() => onClick?.Invoke(type));
    }

    /// <summary>
    /// A play card: a big plate with the mode's icon, its title and a line under it. Wide cards put the icon at the
    /// left, tall ones on top.
    /// </summary>
    public static GamePlayButton Build(GameObject parent, PlayButtonData data, PlayerType type)
    {
        var size = new Vector2(data.width, data.height);
        var plate = Ui.Image(parent, "Play" + type, data.plate, size, UiSprites.Load(data.plate) == null ? UiColors.Royal : null, 48f);
        plate.preserveAspect = false;
        plate.rectTransform!.anchoredPosition = new Vector2(data.x, data.y);
        var b = plate.gameObject.AddComponent<Button>();
        b.targetGraphic = plate;
        var fx = plate.gameObject.AddComponent<ButtonEffect>();
        fx.isSound = false; // the lobby's play handler plays the click
        fx.downScale = 0.95f;
        var shadow = plate.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0.02f, 0.02f, 0.15f, 0.35f);
        shadow.effectDistance = new Vector2(0, -12);

        bool wide = size.X > size.Y * 1.6f;
        float iconSize = wide ? size.Y * 0.62f : size.Y * 0.42f;
        var halo = Ui.Image(plate.gameObject, "Halo", "circle", new Vector2(iconSize * 1.3f, iconSize * 1.3f), Color.White.WithAlpha(0.22f), iconSize * 0.65f);
        halo.color = Color.White.WithAlpha(0.22f);
        halo.raycastTarget = false;
        var icon = Ui.Image(plate.gameObject, "Icon", data.icon, new Vector2(iconSize, iconSize), Color.White, 20f);
        icon.raycastTarget = false;
        var iconShade = icon.gameObject.AddComponent<Shadow>();
        iconShade.effectColor = new Color(0, 0, 0.1f, 0.3f);
        iconShade.effectDistance = new Vector2(0, -6);

        var title = Ui.Label(plate.gameObject, "Title", data.title, wide ? 84f : 62f, Color.White, wide ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, bold: true);
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 30;
        title.resizeTextMaxSize = wide ? 84 : 62;
        var ts = title.gameObject.AddComponent<Shadow>();
        ts.effectColor = new Color(0, 0, 0.1f, 0.45f);
        ts.effectDistance = new Vector2(0, -5);
        var sub = Ui.Label(plate.gameObject, "Subtitle", data.subtitle, wide ? 44f : 36f, Color.White.WithAlpha(0.9f), wide ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter);
        sub.resizeTextForBestFit = true;
        sub.resizeTextMinSize = 22;
        sub.resizeTextMaxSize = wide ? 44 : 36;

        if (wide)
        {
            var at = new Vector2(-size.X / 2 + 60 + iconSize * 0.65f, 6);
            halo.rectTransform!.anchoredPosition = at;
            icon.rectTransform!.anchoredPosition = at;
            float left = 60 + iconSize * 1.3f + 40;
            title.rectTransform!.Stretch(left, 40, 40, size.Y * 0.48f);
            sub.rectTransform!.Stretch(left, size.Y * 0.56f, 40, 52);
        }
        else
        {
            var at = new Vector2(0, size.Y * 0.16f);
            halo.rectTransform!.anchoredPosition = at;
            icon.rectTransform!.anchoredPosition = at;
            title.rectTransform!.Stretch(24, size.Y * 0.62f, 24, size.Y * 0.16f);
            sub.rectTransform!.Stretch(24, size.Y * 0.8f, 24, 30);
        }

        var button = plate.gameObject.AddComponent<GamePlayButton>();
        button.button = b;
        button.playerType = type;
        return button;
    }
}

/// <summary>One layout of play buttons; shown, it binds each of its buttons to the lobby's play handler.</summary>
public sealed class GameplayButtonSection : Component
{
    public GameplaySectionType sectionType;
    public List<GamePlayButton> gamePlayButtons = new();

    protected override bool WantsUpdate => false;

    public void SetActive(bool isActive, Action<PlayerType>? action)
    {
        gameObject.SetActive(isActive);
        if (!isActive) return;
        foreach (var b in gamePlayButtons) b?.AddListener(action);
    }
}

/// <summary>Chooses the play-button layout when the lobby is created.</summary>
public sealed class LobbyController : Component
{
    /// <summary>Copied from the match tuning; nothing in the lobby reads it.</summary>
    public LobbyData? lobbyData;
    public GameplaySectionType gameplaySectionType = GameplaySectionType.GridThree;
    public LobbyManager? lobbyManager;
    public List<GameplayButtonSection> gameplayButtonSections = new();

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        if (GameplayHelper.Instance is { } helper) lobbyData = helper.data?.lobbyData;
    }

    protected override void Start() => ShowSections();

    /// <summary>Exactly the sections of the configured layout are shown, their buttons bound to the lobby's play handler.</summary>
    public void ShowSections()
    {
        Action<PlayerType>? handler = lobbyManager != null ? lobbyManager.OnGamePlay : null;
        foreach (var s in gameplayButtonSections)
            s?.SetActive(s.sectionType == gameplaySectionType, handler);
        foreach (var b in gameplayButtonSections.Where(s => s != null && s.sectionType == gameplaySectionType).SelectMany(s => s.gamePlayButtons))
        {
            var c = (b.transform as RectTransform)?.GetCanvasCenter() ?? Vector2.Zero;
            Log.Tap(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"lobby: play {b.playerType} at {c.X:0},{c.Y:0}"));
        }
    }
}
