using System.Collections;
using System.Globalization;
using Rudu.Engine;

namespace Rudu.Game.Lobby;

/// <summary>
/// Tester option <c>--open-setup TYPE[,SEATS][,COLOUR][,MODE][,team]</c> (for example <c>computer,4,GREEN,QUICK</c>
/// or <c>pvp,6,team</c>): once the first lobby is on screen its set-up popup opens for that opponent type and the
/// choices are made as taps would make them. Parts that do not read as a choice are skipped with a log line.
/// </summary>
public sealed class SetUpTester : Component
{
    public const string Option = "open-setup";

    static string? _pending;

    static SetUpTester() => StaticReset.Register(() => _pending = null);

    public string request = "";

    protected override bool WantsUpdate => false;

    public static void Configure(HostOptions options) =>
        _pending = options.Extra.TryGetValue(Option, out var v) && !string.IsNullOrWhiteSpace(v) ? v.Trim() : null;

    /// <summary>Adds the tester to the lobby being built when a request is pending (only the first lobby gets it).</summary>
    public static void AttachTo(GameObject lobbyRoot)
    {
        if (_pending == null) return;
        lobbyRoot.AddComponent<SetUpTester>().request = _pending;
        _pending = null;
    }

    protected override void Start() => StartCoroutine(Open());

    IEnumerator Open()
    {
        yield return new WaitForSecondsRealtime(0.6f);
        var lobby = LobbyManager.Instance;
        var menu = lobby?.selectionMenu;
        var parts = request.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (lobby == null || menu == null || parts.Length == 0) yield break;
        if (!TryType(parts[0], out var type))
        {
            Log.Warn($"--{Option}: '{parts[0]}' is not one of computer, pvp, online");
            yield break;
        }
        lobby.OnGamePlay(type);
        yield return null;
        foreach (var p in parts.Skip(1))
        {
            if (int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seats))
                menu.OnValueChanged(new SelectionItemInfo { ItemType = SelectionItemType.COUNT, Index = seats });
            else if (Enum.TryParse<PawnColor>(p, true, out var color) && color != PawnColor.NONE)
                menu.OnValueChanged(new SelectionItemInfo { ItemType = SelectionItemType.COLOR, pawnColor = color });
            else if (Enum.TryParse<GameMode>(p, true, out var mode) && mode != GameMode.NONE)
                menu.OnValueChanged(new SelectionItemInfo { ItemType = SelectionItemType.GAME_MODE, gameMode = mode });
            else if (p.Equals("team", StringComparison.OrdinalIgnoreCase) && menu.teamToggle != null)
                menu.teamToggle.isOn = true;
            else Log.Warn($"--{Option}: '{p}' is not a seat count, colour, mode or 'team'; skipped");
        }
    }

    static bool TryType(string text, out PlayerType type)
    {
        type = text.ToLowerInvariant() switch
        {
            "computer" => PlayerType.COMPUTER,
            "pvp" or "passandplay" => PlayerType.PVP,
            "online" => PlayerType.ONLINE,
            _ => PlayerType.NONE,
        };
        return type != PlayerType.NONE;
    }
}
