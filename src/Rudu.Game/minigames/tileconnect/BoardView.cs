using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game.MiniGames.TileConnect;

/// <summary>
/// The board on screen: builds a view for every tile the board deals, grows them in, shakes sideways after a refused
/// pair, and passes a tap on a tile to that tile.
/// </summary>
public sealed class BoardView : Component
{
    public BoardManager? board;

    /// <summary>Parent of the tile objects.</summary>
    public GameObject? tileHolder;

    public readonly List<TileView> views = new();

    Vector3 _restPosition;
    Tween? _shake;

    public void Bind(BoardManager b)
    {
        board = b;
        b.OnTileCreated += CreateView;
        b.OnShowTiles += ShowTiles;
        b.OnBoardShake += BoardShake;
    }

    protected override void Awake() => _restPosition = transform.localPosition;

    protected override void OnDestroy()
    {
        if (board == null) return;
        board.OnTileCreated -= CreateView;
        board.OnShowTiles -= ShowTiles;
        board.OnBoardShake -= BoardShake;
    }

    void CreateView(Tile tile)
    {
        var view = TileView.Create(tile, tileHolder ?? gameObject);
        var tap = view.gameObject.AddComponent<TapTarget>();
        tap.size = TileView.PlateSize;
        views.Add(view);
    }

    void ShowTiles()
    {
        foreach (var v in views)
            if (v.IsAlive) v.Show();
    }

    public void BoardShake()
    {
        _shake?.Kill();
        transform.localPosition = _restPosition;
        _shake = transform.DOShakePosition(0.1f, new Vector3(2f, 0f, 0f), 50, 1f, false, true)
            .OnComplete(() => transform.localPosition = _restPosition);
    }

    protected override void Update()
    {
        var view = WorldTap.PressedTarget<TileView>();
        view?.tile?.Press();
    }
}

/// <summary>A small label with an icon (the countdown).</summary>
public sealed class InfoUI : Component
{
    public Label? infoText;
    public Image? icon;
    public int totalAmount;

    protected override bool WantsUpdate => false;

    public void SetText(string text)
    {
        if (infoText != null) infoText.text = text;
    }
}

/// <summary>The game's own labels over the board.</summary>
public sealed class UIManager : Component
{
    public static UIManager? Instance;

    public InfoUI? levelUI;
    public InfoUI? timerUI;

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
