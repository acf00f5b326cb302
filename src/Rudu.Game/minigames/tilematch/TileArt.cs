using System.Numerics;
using Rudu.Engine;
using Rudu.Game.Match;

namespace Rudu.Game.MiniGames.TileMatch;

/// <summary>The tile match's scene pieces: a tile, a star and their colours.</summary>
public static class TileArt
{
    public static readonly Color Face = new(0.99f, 0.97f, 0.91f, 1f);
    public static readonly Color Edge = new(0.80f, 0.66f, 0.48f, 1f);
    public static readonly Color Shadow = new(0.05f, 0.04f, 0.12f, 0.30f);
    /// <summary>Tint of a covered tile.</summary>
    public static readonly Color Covered = new(0.52f, 0.54f, 0.62f, 1f);

    static readonly Dictionary<string, Texture?> Textures = new(StringComparer.Ordinal);

    static TileArt() => StaticReset.Register(() => { lock (Textures) Textures.Clear(); });

    /// <summary>
    /// A tile: a shadow, a thick edge and a face with the picture on it, under a holder one unit across (the
    /// board scales the holder to the tile size); the collider covers the face.
    /// </summary>
    public static Tile NewTile(GameObject parent)
    {
        var go = new GameObject("Tile", parent);
        var tile = go.AddComponent<Tile>();
        var holder = new GameObject("Holder", go);
        tile.holder = holder.transform;
        Shape(holder, "Shadow", new Vector3(0.05f, -0.11f, 0), new Vector2(0.96f, 0.96f), Shadow, 0);
        Shape(holder, "Edge", new Vector3(0, -0.07f, 0), new Vector2(0.96f, 0.96f), Edge, 1);
        Shape(holder, "Face", Vector3.Zero, new Vector2(0.96f, 0.96f), Face, 2);
        var icon = new GameObject("Icon", holder).AddComponent<SpriteRenderer>();
        icon.size = new Vector2(0.74f, 0.74f);
        icon.sortingOrder = 3;
        tile.icon = icon;
        var col = go.AddComponent<TapTarget>();
        col.size = new Vector2(0.96f, 0.96f);
        tile.boxCollider = col;
        tile.activeColor = Color.White;
        tile.deactivateColor = Covered;
        return tile;
    }

    static void Shape(GameObject parent, string name, Vector3 at, Vector2 size, Color color, int order)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = ShapeKind.RoundedRect;
        r.size = size;
        r.radius = 0.16f;
        r.color = color;
        r.sortingOrder = order;
    }

    /// <summary>A star one unit across, drawn above the board.</summary>
    public static GameObject NewStar(GameObject parent)
    {
        var go = new GameObject("Star", parent);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Load("art/ui/star.png");
        r.size = new Vector2(1f, 1f);
        r.sortingLayerName = "Effects";
        return go;
    }

    public static Sprite? Load(string relative)
    {
        Texture? t;
        lock (Textures)
        {
            if (!Textures.TryGetValue(relative, out t))
            {
                t = Texture.Load(AssetPaths.Resolve(relative));
                Textures[relative] = t;
            }
        }
        return t == null ? null : new Sprite(t, pixelsPerUnit: t.Width);
    }

    /// <summary>The win effect over a cleared board.</summary>
    public static BurstEffect NewWinEffect(GameObject parent)
    {
        var go = new GameObject("WinParticle", parent);
        var fx = go.AddComponent<BurstEffect>();
        fx.colors = new[] { new Color(1f, 0.84f, 0.2f, 1f), new Color(0.4f, 0.85f, 1f, 1f), new Color(1f, 0.45f, 0.6f, 1f), Color.White };
        fx.count = 36;
        fx.speed = 5f;
        fx.lifetime = 1.1f;
        fx.size = 0.25f;
        return fx;
    }
}
