using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Match;

/// <summary>
/// Builds the two booster buttons of a board scene. On the square boards they sit in the gap between the two
/// bottom seat panels; on the round five- and six-seat boards, whose bottom row is full, in the free lower-left
/// corner beside the board.
/// </summary>
public static class BoosterButtons
{
    public static readonly Vector2 ButtonSize = new(112, 112);

    /// <summary>Centres (relative to the canvas centre, y up) of the six and the undo button on a board.</summary>
    public static (Vector2 six, Vector2 undo) Places(BoardType type) => type switch
    {
        BoardType.FIVE_PLAYER or BoardType.SIX_PLAYER => (new Vector2(-468, -482), new Vector2(-352, -482)),
        _ => (new Vector2(-62, -650), new Vector2(62, -650)),
    };

    public static (DiceSixButton six, UndoDiceButton undo) Build(GameObject canvasRoot, BoardType type)
    {
        var (sixAt, undoAt) = Places(type);
        var six = BuildSix(canvasRoot, sixAt);
        var undo = BuildUndo(canvasRoot, undoAt);
        return (six, undo);
    }

    /// <summary>The price badge under a button: a dark pill with a currency icon and the amount.</summary>
    static (Image pill, Image icon, Label text) Badge(GameObject parent)
    {
        var pill = Ui.Image(parent, "Count", null, new Vector2(106, 40), UiColors.IndigoDeep.WithAlpha(0.92f), 20f);
        pill.raycastTarget = false;
        pill.rectTransform!.anchoredPosition = new Vector2(0, -54);
        pill.gameObject.AddComponent<Outline>().effectColor = new Color(1, 1, 1, 0.25f);
        var icon = Ui.Image(pill.gameObject, "Icon", "gem", new Vector2(32, 32), Color.White, 16f);
        icon.raycastTarget = false;
        icon.rectTransform!.anchoredPosition = new Vector2(-33, 1);
        var text = Ui.Label(pill.gameObject, "Text", "", 28f, Color.White, TextAnchor.MiddleCenter, new Vector2(62, 38), bold: true);
        text.rectTransform!.anchoredPosition = new Vector2(19, 0);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 18;
        return (pill, icon, text);
    }

    /// <summary>The pressable plate of a booster (its own art, or a rounded plate of the fallback colour).</summary>
    static (Image bg, Button button) Plate(GameObject parent, string sprite, Color fallback)
    {
        var bg = Ui.Image(parent, "Background", sprite, ButtonSize, UiSprites.Load(sprite) == null ? fallback : Color.White, 26f);
        bg.rectTransform!.anchoredPosition = new Vector2(0, 10);
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        bg.gameObject.AddComponent<ButtonEffect>();
        return (bg, button);
    }

    static DiceSixButton BuildSix(GameObject parent, Vector2 at)
    {
        var rt = Ui.Create("DiceSixButton", parent, ButtonSize + new Vector2(0, 24));
        rt.anchoredPosition = at;
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        var (bg, button) = Plate(rt.gameObject, "booster_six", UiColors.Orange);
        var (pill, icon, text) = Badge(rt.gameObject);
        var six = rt.gameObject.AddComponent<DiceSixButton>();
        six.canvasGroup = group;
        six.button = button;
        six.background = bg;
        six.countImage = pill;
        six.iconImage = icon;
        six.countText = text;
        rt.gameObject.SetActive(false);
        return six;
    }

    static UndoDiceButton BuildUndo(GameObject parent, Vector2 at)
    {
        var rt = Ui.Create("UndoDiceButton", parent, ButtonSize + new Vector2(0, 24));
        rt.anchoredPosition = at;
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var ring = Ui.Image(rt.gameObject, "Progress", "circle", ButtonSize + new Vector2(22, 22), UiColors.Gold, 67f);
        ring.rectTransform!.anchoredPosition = new Vector2(0, 10);
        ring.type = Image.Type.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        ring.fillAmount = 0f;
        ring.raycastTarget = false;
        var (bg, button) = Plate(rt.gameObject, "booster_undo", UiColors.Blue);
        var (_, _, text) = Badge(rt.gameObject);
        var undo = rt.gameObject.AddComponent<UndoDiceButton>();
        undo.canvasGroup = group;
        undo.button = button;
        undo.progressImage = ring;
        undo.priceText = text;
        rt.gameObject.SetActive(false);
        return undo;
    }
}
