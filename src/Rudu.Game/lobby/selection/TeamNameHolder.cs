using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.Match;
using Rudu.Game.Match.GamePlay;

namespace Rudu.Game.Lobby;

/// <summary>The name fields of a pass-and-play team match: two per team row, ordered by team; the last row only for six seats.</summary>
public sealed class TeamNameHolder : Component
{
    public List<SelectionItemUI> playerNameInputFields = new();

    Action<SelectionItemInfo>? _handler;

    protected override bool WantsUpdate => false;

    /// <summary>Gives every team field the handler (once) and the placeholders 1, 2 per team.</summary>
    public void AddEventListener(Action<SelectionItemInfo> handler)
    {
        for (int i = 0; i < playerNameInputFields.Count; i++)
        {
            var f = playerNameInputFields[i];
            if (f == null) continue;
            if (_handler != null) f.OnValueChanged -= _handler;
            f.OnValueChanged -= handler;
            f.OnValueChanged += handler;
            f.SetNamePlaceholder("Enter Player Name " + (i % 2 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        _handler = handler;
    }

    /// <summary>Shown only for team play: the seats sorted by team (first team first) give the fields their colours.</summary>
    public void UpdateTeamPlayer(SelectionData selection)
    {
        if (!selection.isTeam)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        var seats = BoardDataHelper.GetPlayerBoardData(selection.playerCount, selection.pawnColor, selection.isTeam)?.BoardDatas
            ?? new List<BoardData>();
        var ordered = seats.OrderBy(s => s.playerGroup).ToList(); // LINQ ordering is stable
        var assets = AssetsManager.Instance;
        var pawn = assets?.PawnItemData();
        for (int i = 0; i < playerNameInputFields.Count && i < ordered.Count; i++)
        {
            var f = playerNameInputFields[i];
            if (f == null) continue;
            var color = ordered[i].pawnColor;
            f.ItemInfo.pawnColor = color;
            f.SetIconSprite(SelectionMenu.PawnIcon(pawn, color));
            f.SetHolderSprite(assets?.GetHolderSprite(color));
            if (f.IconHolder != null) f.IconHolder.color = SelectionMenu.HolderTint(color);
        }
        var last = playerNameInputFields.LastOrDefault();
        if (last?.gameObject.Parent is { } row) row.SetActive(selection.playerCount == 6);
        // As tall as its shown rows.
        if (transform is RectTransform rt && GetComponent<VerticalLayoutGroup>() is { } stack)
        {
            var rows = gameObject.Children.Where(c => c.activeSelf).Select(c => ((RectTransform)c.transform).sizeDelta.Y).ToList();
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, rows.Sum() + Math.Max(0, rows.Count - 1) * stack.spacing);
        }
    }

    /// <summary>Rows of two team fields, each row led by its team's caption.</summary>
    public static TeamNameHolder Build(GameObject parent, float width, int rows = 3)
    {
        const float rowHeight = 96f, gap = 16f;
        var root = Ui.Create("TeamNames", parent, new Vector2(width, rows * rowHeight + (rows - 1) * gap));
        var holder = root.gameObject.AddComponent<TeamNameHolder>();
        var stack = root.gameObject.AddComponent<VerticalLayoutGroup>();
        stack.spacing = gap;
        stack.childControlWidth = stack.childControlHeight = false;
        stack.childForceExpandWidth = stack.childForceExpandHeight = false;
        stack.childAlignment = TextAnchor.UpperCenter;
        float fieldWidth = (width - 150 - 2 * 16) / 2;
        for (int r = 0; r < rows; r++)
        {
            var row = Ui.Create("Row" + (r + 1), root.gameObject, new Vector2(width, rowHeight));
            var caption = Ui.Label(row.gameObject, "Team", "TEAM " + (char)('A' + r), 32f, UiColors.Royal, TextAnchor.MiddleLeft, new Vector2(150, rowHeight), bold: true);
            caption.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(150, rowHeight));
            for (int c = 0; c < 2; c++)
            {
                var f = SelectionItemUI.NameField(row.gameObject, "TeamName" + (r * 2 + c + 1), new Vector2(fieldWidth, rowHeight));
                f.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(150 + 16 + c * (fieldWidth + 16), 0), new Vector2(fieldWidth, rowHeight));
                // The team fields are half as wide as the others: the placeholder takes two lines rather than shrinking
                // past what can be read.
                if (f.InputField?.placeholder is Label ph)
                {
                    ph.horizontalOverflow = HorizontalWrapMode.Wrap;
                    ph.lineSpacing = 0.9f;
                    ph.resizeTextMinSize = 28;
                    ph.resizeTextMaxSize = 32;
                }
                holder.playerNameInputFields.Add(f);
            }
        }
        root.gameObject.SetActive(false);
        return holder;
    }
}
