using System.Numerics;
using Rudu.Engine;

namespace Rudu.Game.Match;

/// <summary>
/// A short burst of small discs flying out from the object and fading: the capture effect on a pawn and the
/// celebration when a pawn finishes. The discs are made once and reused.
/// </summary>
public sealed class BurstEffect : Component
{
    public Color[] colors = { Color.White };
    public int count = 14;
    /// <summary>World units per second at the start of the flight.</summary>
    public float speed = 2.4f;
    public float lifetime = 0.55f;
    public float size = 0.14f;
    public string sortingLayerName = "Effects";

    readonly List<(ShapeRenderer r, Vector2 v)> _parts = new();
    float _age = -1f;

    public bool IsPlaying => _age >= 0f;

    public void Play()
    {
        EnsureParts();
        _age = 0f;
        for (int i = 0; i < _parts.Count; i++)
        {
            float a = 2f * MathF.PI * (i + CosmeticRandom.Value * 0.6f) / _parts.Count;
            float s = speed * (0.6f + 0.4f * CosmeticRandom.Value);
            var r = _parts[i].r;
            r.transform.localPosition = Vector3.Zero;
            r.color = colors[i % colors.Length];
            r.gameObject.SetActive(true);
            _parts[i] = (r, new Vector2(MathF.Cos(a) * s, MathF.Sin(a) * s));
        }
    }

    void EnsureParts()
    {
        while (_parts.Count < count)
        {
            var go = new GameObject("Spark", gameObject);
            var r = go.AddComponent<ShapeRenderer>();
            r.shape = ShapeKind.Ellipse;
            r.size = new Vector2(size, size);
            r.sortingLayerName = sortingLayerName;
            go.SetActive(false);
            _parts.Add((r, Vector2.Zero));
        }
    }

    protected override void Update()
    {
        if (_age < 0f) return;
        _age += Time.deltaTime;
        float u = _age / MathF.Max(0.01f, lifetime);
        if (u >= 1f)
        {
            foreach (var (r, _) in _parts) r.gameObject.SetActive(false);
            _age = -1f;
            return;
        }
        float slow = 1f - 0.6f * u;
        foreach (var (r, v) in _parts)
        {
            var p = r.transform.localPosition;
            r.transform.localPosition = new Vector3(p.X + v.X * slow * Time.deltaTime, p.Y + v.Y * slow * Time.deltaTime, 0f);
            r.color = r.color.WithAlpha(1f - u);
            float s = size * (1f - 0.5f * u);
            r.size = new Vector2(s, s);
        }
    }
}
