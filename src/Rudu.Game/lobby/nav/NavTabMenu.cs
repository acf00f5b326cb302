using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game.Lobby;

/// <summary>
/// A page that follows a tab: it fades in and takes input when selected, and fades out without input otherwise.
/// The tabs whose screens are still to come (inventory, shop, game hub, spin wheel) show such an empty page.
/// </summary>
public sealed class NavTabMenu : Component
{
    public const float FadeSeconds = 0.2f;

    public NavButtonType buttonType;
    public CanvasGroup? canvasGroup;
    public event Action? OnSelectedEvent;
    public event Action? OnUnselectedEvent;

    /// <summary>Whether the page was last selected.</summary>
    public bool IsSelected { get; private set; }

    protected override bool WantsUpdate => false;

    public void Select()
    {
        IsSelected = true;
        if (canvasGroup != null)
        {
            canvasGroup.DOKill();
            canvasGroup.DOFade(1f, FadeSeconds);
            canvasGroup.interactable = true;
            canvasGroup.blocksRaycasts = true;
        }
        OnSelectedEvent?.Invoke();
    }

    public void Unselect()
    {
        IsSelected = false;
        if (canvasGroup != null)
        {
            canvasGroup.DOKill();
            canvasGroup.DOFade(0f, FadeSeconds);
            canvasGroup.interactable = false;
            canvasGroup.blocksRaycasts = false;
        }
        OnUnselectedEvent?.Invoke();
    }

    /// <summary>An empty page for a tab: its title on a panel, hidden until its tab is chosen.</summary>
    public static NavTabMenu BuildEmpty(GameObject parent, NavButtonType type, string title, string icon)
    {
        var root = Ui.CreateStretched("Page" + type, parent);
        var go = root.gameObject;
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        var panel = Ui.Panel(go, "Panel", new Vector2(900, 620));
        panel.raycastTarget = false;
        var art = Ui.Image(panel.gameObject, "Icon", icon, new Vector2(200, 200), UiColors.Royal, 40f);
        art.color = UiColors.Royal;
        art.raycastTarget = false;
        art.rectTransform!.anchoredPosition = new Vector2(0, 110);
        var name = Ui.Label(panel.gameObject, "Title", title, 72f, UiColors.Ink, TextAnchor.MiddleCenter, new Vector2(800, 100), bold: true);
        name.rectTransform!.anchoredPosition = new Vector2(0, -60);
        var soon = Ui.Label(panel.gameObject, "Soon", "Coming soon", 44f, UiColors.Muted, TextAnchor.MiddleCenter, new Vector2(800, 70));
        soon.rectTransform!.anchoredPosition = new Vector2(0, -160);
        var page = go.AddComponent<NavTabMenu>();
        page.buttonType = type;
        page.canvasGroup = group;
        return page;
    }
}
