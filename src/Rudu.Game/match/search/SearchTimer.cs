/*
 * Runs the search indicator from a single switch, StartSearching, with Update doing the work over
 * time. Build assembles the plate and its labels, then Setup leaves it inactive until a search
 * starts. Starting activates the object, resets the clock and fades the board to searchColor;
 * stopping hides both labels at once but keeps the plate up while the board fades back. Update
 * then deactivates the object when that fade completes, so hiding depends on the fade reaching its
 * end.
 */
using System.Globalization;
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Match;

/// <summary>
/// The board's search indicator: while the opponents are searched for, the board picture dims and a plate over its
/// centre reads "Searching for players" with the seconds counting up.
/// </summary>
public sealed class SearchTimer : Component
{
    public const string SearchingText = "Searching for players";
    const float TintSeconds = 0.1f;

    public SpriteRenderer? boardImage;
    public Label? timerText;
    public Label? titleText;
    public Color searchColor = Color.White;
    public Color normalColor = Color.White;

    Color _from, _to;
    /// <summary>
    /// Fade progress from 0 to 1; starting at 1 means no fade runs until Tint resets it.
    /// </summary>
    float _tintT = 1f, _elapsed;
    bool _searching, _hideAfterTint;

    public bool IsShown => gameObject.activeSelf;
    public bool IsSearching => _searching;

    protected override bool WantsUpdate => true;

    public void Setup(SpriteRenderer? image)
    {
        boardImage = image;
        gameObject.SetActive(false);
    }

    public void StartSearching(bool active)
    {
        if (active)
        {
            gameObject.SetActive(true);
            _searching = true;
            _elapsed = 0f;
            // Cancels the hide left pending by a stop whose fade has not finished; otherwise the
            // new search's own fade would end by deactivating the indicator.
            _hideAfterTint = false;
            Tint(searchColor);
            if (timerText != null)
            {
                timerText.gameObject.SetActive(true);
                timerText.text = Clock(0f);
            }
            if (titleText != null) titleText.gameObject.SetActive(true);
            return;
        }
        _searching = false;
        _hideAfterTint = true;
        Tint(normalColor);
        if (timerText != null) timerText.gameObject.SetActive(false);
        if (titleText != null) titleText.gameObject.SetActive(false);
    }

    void Tint(Color to)
    {
        // Starts from the colour currently shown, so reversing a fade halfway causes no jump. With
        // no board image both ends are the same colour, yet the fade still runs because the hide
        // waits for it.
        _from = boardImage?.color ?? to;
        _to = to;
        _tintT = 0f;
    }

    /// <summary>
    /// Drops the fraction and lets minutes run past 59: 75.9 gives "01:15" and 3600 gives "60:00".
    /// </summary>
    static string Clock(float seconds)
    {
        int s = (int)seconds;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", s / 60, s % 60);
    }

    protected override void Update()
    {
        if (_searching)
        {
            _elapsed += Time.unscaledDeltaTime;
            if (timerText != null) timerText.text = Clock(_elapsed);
        }
        if (_tintT < 1f)
        {
            // Progress is the frame's share of TintSeconds, capped at 1: a 0.05 s frame adds about
            // half. Unscaled time keeps the fade and the clock independent of the time scale.
            _tintT = MathF.Min(1f, _tintT + Time.unscaledDeltaTime / TintSeconds);
            if (boardImage != null) boardImage.color = Color.Lerp(_from, _to, _tintT);
            if (_tintT >= 1f && _hideAfterTint)
            {
                _hideAfterTint = false;
                gameObject.SetActive(false);
            }
        }
    }

    /// <summary>The indicator: a dark plate with a spinning ring, the title and the clock.</summary>
    public static SearchTimer Build(GameObject parent, SpriteRenderer? boardImage)
    {
        var plate = Ui.Image(parent, "SearchTimer", "panel_dark", new Vector2(560, 190), Color.White, 40f);
        plate.type = Image.Type.Sliced;
        plate.preserveAspect = false;
        plate.raycastTarget = false;
        plate.rectTransform!.anchoredPosition = new Vector2(0, 0);
        var ring = Ui.Image(plate.gameObject, "Spinner", "circle", new Vector2(96, 96), UiColors.Gold, 48f);
        ring.type = Image.Type.Filled;
        ring.fillMethod = FillMethod.Radial360;
        // The 28% gap makes the rotation visible; a full circle would look still.
        ring.fillAmount = 0.72f;
        ring.raycastTarget = false;
        ring.rectTransform!.anchoredPosition = new Vector2(-200, 0);
        var spin = ring.gameObject.AddComponent<RotationLoop>();
        spin.rotationOnCreate = true;
        spin.rotation = new Vector3(0, 0, -360);
        spin.duration = 1.2f;
        var hole = Ui.Image(ring.gameObject, "Hole", "circle", new Vector2(72, 72), UiColors.IndigoDeep, 36f);
        hole.raycastTarget = false;
        var title = Ui.Label(plate.gameObject, "Title", SearchingText, 36f, Color.White, TextAnchor.MiddleLeft, new Vector2(370, 60), bold: true);
        title.rectTransform!.anchoredPosition = new Vector2(50, 30);
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 24;
        var clock = Ui.Label(plate.gameObject, "Timer", Clock(0), 48f, UiColors.Gold, TextAnchor.MiddleLeft, new Vector2(370, 64), bold: true);
        clock.rectTransform!.anchoredPosition = new Vector2(50, -34);
        var t = plate.gameObject.AddComponent<SearchTimer>();
        t.timerText = clock;
        t.titleText = title;
        t.searchColor = new Color(0.55f, 0.58f, 0.75f, 1f);
        t.normalColor = Color.White;
        // Comes after the labels and colours are assigned, and returns the indicator hidden.
        t.Setup(boardImage);
        return t;
    }
}
