using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Lobby;

/// <summary>The shared frame of the lobby's popups: backdrop, rounded panel with a title band, close button.</summary>
public static class PopupArt
{
    /// <summary>A light inner card colour on the panel plate.</summary>
    public static readonly Color CardColor = new(0.86f, 0.9f, 0.99f, 1f);

    /// <summary>
    /// Builds the popup's stretched root under <paramref name="canvasObject"/> with its opacity group (hidden),
    /// backdrop and panel, and wires them into <paramref name="popup"/>. The close button plays no cue itself.
    /// </summary>
    public static Image Frame(PopupMenu popup, GameObject canvasObject, string title, Vector2 size, out RectTransform content, out Button close)
    {
        var group = canvasObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        var bg = ShellArt.Backdrop(canvasObject, "Background");
        bg.color = bg.color.WithAlpha(0f);
        var panel = ShellArt.Panel(canvasObject, "Panel", size);
        ShellArt.Header(panel.gameObject, "Header", size.X, out _, title);
        content = Ui.Create("Content", panel.gameObject);
        content.Stretch(44, ShellArt.HeaderHeight + 48, 44, 40);
        close = Ui.IconButton(panel.gameObject, "Close", "close", new Vector2(104, 104));
        close.gameObject.AddComponent<ButtonEffect>().isSound = false;
        close.rectTransform!.Place(new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-34, -30), new Vector2(104, 104));
        popup.canvasGroup = group;
        popup.backgroundImage = bg;
        popup.popupPanel = panel;
        return panel;
    }

    /// <summary>A rounded light card across the content, <paramref name="top"/> pixels from its top.</summary>
    public static Image Card(GameObject content, string name, float top, float height)
    {
        var card = Ui.Image(content, name, "rounded_square", new Vector2(0, height), CardColor, 32);
        card.color = CardColor;
        card.raycastTarget = false;
        TopRow(card.rectTransform!, top, height);
        return card;
    }

    /// <summary>Places a full-width row <paramref name="top"/> pixels below its parent's top, inset at both sides.</summary>
    public static void TopRow(RectTransform rt, float top, float height, float inset = 0)
    {
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(-2 * inset, height);
        rt.anchoredPosition = new Vector2(0, -top);
    }
}
