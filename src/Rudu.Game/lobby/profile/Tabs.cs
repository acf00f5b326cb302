using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Lobby.Tabs;

/// <summary>The base of tab buttons and tab pages: an id, a rectangle and an opacity group.</summary>
public class TabBehaviour : Component
{
    public string id = "";
    public RectTransform? holder;
    public CanvasGroup? canvasGroup;

    public string Id => id;

    protected override bool WantsUpdate => false;

    public virtual void Show() { }

    public virtual void Hide() { }

    public virtual void Setup(string id) => this.id = id ?? "";
}

/// <summary>A tab's button: a click reports the button to the listener it was given.</summary>
public class TabButton : TabBehaviour
{
    public Button? button;

    public void AddListener(Action<TabButton> onButtonClicked)
    {
        if (button == null || onButtonClicked == null) return;
        button.onClick.AddListener(() => onButtonClicked(this));
    }
}

/// <summary>A tab's page.</summary>
public class TabMenu : TabBehaviour { }

/// <summary>
/// Switches tabs: a pressed button is reported by its id through <see cref="OnTabSelectedEvent"/>; the listener
/// then selects, and selecting shows every button and page with that id (exact comparison) and hides the others.
/// </summary>
public sealed class TabManager : Component
{
    public List<TabBehaviour> buttons = new();
    public List<TabBehaviour> menus = new();

    public event Action<string>? OnTabSelectedEvent;

    bool _setUp;

    protected override bool WantsUpdate => false;

    /// <summary>Wires every button once.</summary>
    public void Setup()
    {
        if (_setUp) return;
        _setUp = true;
        foreach (var b in buttons)
            if (b is TabButton tb) tb.AddListener(OnButtonClicked);
    }

    public void OnButtonClicked(TabButton button) => OnTabSelectedEvent?.Invoke(button.id);

    public void SelectTab(string id)
    {
        BehaviourActive(id, buttons);
        BehaviourActive(id, menus);
    }

    public void BehaviourActive(string id, List<TabBehaviour> behaviours)
    {
        foreach (var b in behaviours)
        {
            if (b == null) continue;
            if (string.Equals(b.id, id, StringComparison.Ordinal)) b.Show();
            else b.Hide();
        }
    }
}
