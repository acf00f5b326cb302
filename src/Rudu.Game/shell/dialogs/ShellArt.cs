using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game;

/// <summary>The shell's building blocks for dialogs and popups, in the art kit's look.</summary>
public static class ShellArt
{
    /// <summary>Title band colour of dialogs and popups.</summary>
    public static readonly Color HeaderColor = UiColors.Royal;
    public const float HeaderHeight = 128f;

    /// <summary>A full-screen dimmed backdrop (the vignette art, or a flat dim) stretched over its parent; it takes the pointer.</summary>
    public static Image Backdrop(GameObject parent, string name = "Backdrop")
    {
        bool art = UiSprites.Load("backdrop") != null;
        var img = Ui.Image(parent, name, "backdrop", Vector2.Zero, art ? Color.White : UiColors.Backdrop.WithAlpha(1f), 0f);
        img.preserveAspect = false;
        img.type = Image.Type.Simple;
        img.rectTransform!.Stretch();
        return img;
    }

    /// <summary>A panel plate (nine-sliced rounded panel) that takes the pointer, so taps on it never reach the backdrop.</summary>
    public static Image Panel(GameObject parent, string name, Vector2 size) => Ui.Panel(parent, name, size);

    /// <summary>A coloured title band across the top of a panel of <paramref name="panelWidth"/>, with a white bold title.</summary>
    public static Image Header(GameObject panel, string name, float panelWidth, out Label title, string text = "")
    {
        var band = Ui.Image(panel, name, "rounded_square", new Vector2(panelWidth - 44, HeaderHeight), HeaderColor, 32f);
        if (band.sprite == null) band.color = HeaderColor;
        band.raycastTarget = false;
        band.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(panelWidth - 44, HeaderHeight));
        title = Ui.Label(band.gameObject, "Title", text, 60f, Color.White, TextAnchor.MiddleCenter, bold: true);
        title.rectTransform!.Stretch(30, 8, 30, 12);
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 32;
        title.resizeTextMaxSize = 60;
        var sh = title.gameObject.AddComponent<Shadow>();
        sh.effectColor = new Color(0.05f, 0.05f, 0.25f, 0.45f);
        sh.effectDistance = new Vector2(0, -4);
        return band;
    }

    /// <summary>A caption button on one of the plates with the press effect (its caller plays the click cue).</summary>
    public static Button PressButton(GameObject parent, string name, string text, Vector2 size, string sprite = "button_green",
        float fontSize = 56f, Action? onClick = null)
    {
        var b = Ui.Button(parent, name, text, size, onClick, sprite, fontSize);
        b.gameObject.AddComponent<ButtonEffect>().isSound = false;
        return b;
    }

    /// <summary>A round icon button with the press effect and the click cue.</summary>
    public static Button IconButton(GameObject parent, string name, string icon, Vector2 size, Action? onClick = null, Color? tint = null)
    {
        var b = Ui.IconButton(parent, name, icon, size, onClick, tint);
        b.gameObject.AddComponent<ButtonEffect>().isSound = true;
        return b;
    }
}
