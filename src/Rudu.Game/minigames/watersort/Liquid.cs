using System.Numerics;
using Rudu.Engine;

namespace Rudu.Game.MiniGames.WaterSort;

/// <summary>The liquid's colours by colour id; twelve that stay apart on screen.</summary>
public static class LiquidColors
{
    public static readonly Color[] All =
    {
        Color.FromHex("#E8384F"), Color.FromHex("#2F7BEA"), Color.FromHex("#FFC928"), Color.FromHex("#2DBE60"),
        Color.FromHex("#9B59E8"), Color.FromHex("#FF8A1F"), Color.FromHex("#FF7EC0"), Color.FromHex("#3ED4E0"),
        Color.FromHex("#8B5A2B"), Color.FromHex("#B5E04A"), Color.FromHex("#8A94A8"), Color.FromHex("#1E3A9A"),
    };

    public static int Count => All.Length;
}

/// <summary>
/// One layer of liquid in a tube: a colour and an amount in units, drawn as a body that grows up from the layer's
/// origin, over a rounded cap when it is the tube's bottom layer.
/// </summary>
public sealed class Liquid : Component
{
    public int _groupId;
    public SpriteRenderer? _renderer;
    public SpriteRenderer? _bottomRenderer;
    public float _bottomRendererSize = Holder.CapHeight;
    public float _unitSize = Holder.UnitSize;
    public List<Color> _groupColors = new();
    public float _value;
    public bool _isBottomLiquid;

    protected override bool WantsUpdate => false;

    public int GroupId
    {
        get => _groupId;
        set
        {
            _groupId = value;
            var c = value >= 0 && value < _groupColors.Count ? _groupColors[value] : Color.White;
            if (_renderer != null) _renderer.color = c;
            if (_bottomRenderer != null) _bottomRenderer.color = c;
        }
    }

    public SpriteRenderer? Renderer => _renderer;

    public bool IsBottomLiquid
    {
        get => _isBottomLiquid;
        set
        {
            _isBottomLiquid = value;
            Value = _value;
        }
    }

    /// <summary>The amount in units; setting it redraws the layer (with the cap under a bottom layer of more than 0.9 units).</summary>
    public float Value
    {
        get => _value;
        set
        {
            if (_renderer != null)
            {
                var t = _renderer.transform;
                var s = t.localScale;
                if (value > 0.9f && _isBottomLiquid)
                {
                    _bottomRenderer?.gameObject.SetActive(true);
                    t.localPosition = new Vector3(t.localPosition.X, _bottomRendererSize, t.localPosition.Z);
                    t.localScale = new Vector3(s.X, _unitSize * value - _bottomRendererSize, s.Z);
                }
                else
                {
                    _bottomRenderer?.gameObject.SetActive(false);
                    t.localPosition = Vector3.Zero;
                    t.localScale = new Vector3(s.X, _unitSize * value, s.Z);
                }
            }
            _value = value;
        }
    }

    public float Size => _value * _unitSize;

    /// <summary>A layer template: the body (a white square stretched and tinted) and the cap.</summary>
    public static Liquid Create(GameObject parent)
    {
        var go = new GameObject("Liquid", parent);
        var body = new GameObject("Body", go);
        var br = body.AddComponent<SpriteRenderer>();
        br.sprite = MiniGameArt.Sprite("water_sort/body", 8f / Holder.InnerWidth, new Vector2(0.5f, 0f));
        br.size = br.sprite == null ? null : new Vector2(Holder.InnerWidth, 1f);
        br.sortingOrder = 1;
        var cap = new GameObject("Cap", go);
        var cr = cap.AddComponent<SpriteRenderer>();
        cr.sprite = MiniGameArt.Sprite("water_sort/cap", Holder.CapPixelsPerUnit, new Vector2(0.5f, 0f));
        cr.sortingOrder = 1;
        cap.SetActive(false);
        var l = go.AddComponent<Liquid>();
        l._renderer = br;
        l._bottomRenderer = cr;
        l._groupColors = LiquidColors.All.ToList();
        return l;
    }
}
