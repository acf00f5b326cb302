/*
 * Draws polylines through given points and places numbered markers along a path. DrawManager hands
 * positions to one of two line renderers and activates its object; the renderer then turns its
 * stored points into draw calls whenever Emit runs. Markers come from a pool in which an inactive
 * object means free, so showing one claims it and HideLine gives back those it is passed. A caller
 * should therefore keep the list returned by DrawPath and hand it to HideLine.
 */
using System.Numerics;
using Rudu.Engine;

namespace Rudu.Game.MiniGames.TileConnect;

/// <summary>A polyline in the world: a thick line through its points with round joints, in world units.</summary>
public sealed class LineRenderer : WorldRenderer
{
    public readonly List<Vector3> points = new();

    /// <summary>Line width in world units.</summary>
    public float width = 1.2f;

    public int positionCount => points.Count;

    /// <summary>
    /// Copies the positions, replacing the old ones. The source must not be this renderer's own
    /// list, which is emptied before it is read.
    /// </summary>
    public void SetPositions(IEnumerable<Vector3> positions)
    {
        points.Clear();
        points.AddRange(positions);
    }

    public override bool DrawsNothing => points.Count < 2 || color.a <= 0;

    public override void Emit(RenderContext ctx)
    {
        if (points.Count < 2 || color.a <= 0) return;
        // Points are in this object's local space, so moving the transform moves the whole line.
        // The width scales only with pixels per unit, not with the transform.
        var world = transform.localToWorldMatrix;
        float px = width * ctx.PixelsPerUnit;
        Vector2 prev = ctx.WorldToCanvas(Vector3.Transform(points[0], world));
        AddJoint(ctx, prev, px);
        for (int i = 1; i < points.Count; i++)
        {
            var next = ctx.WorldToCanvas(Vector3.Transform(points[i], world));
            ctx.Add(new DrawCall { Kind = DrawKind.Line, Position = prev, To = next, Thickness = px, Color = color, Source0 = gameObject });
            // Each segment ends in a joint and the first point got its own above, so three points
            // give two lines and three discs.
            AddJoint(ctx, next, px);
            prev = next;
        }
    }

    void AddJoint(RenderContext ctx, Vector2 at, float px) =>
        ctx.Add(new DrawCall
        {
            Kind = DrawKind.Ellipse, Position = at, Size = new Vector2(px, px), Origin = new Vector2(px / 2, px / 2),
            Color = color, Source0 = gameObject,
        });
}

/// <summary>A numbered marker between two turns of a shown path (a star for a negative number).</summary>
public sealed class DrawPoint : Component
{
    public GameObject? star;
    public TextRenderer? turnText;

    protected override bool WantsUpdate => false;

    public void Setup(int index)
    {
        transform.localScale = Vector3.One;
        star?.SetActive(index < 0);
        if (turnText != null)
        {
            turnText.gameObject.SetActive(index >= 0);
            turnText.text = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>Draws the connection of a matched pair (green) and the turn display of a path (red, with numbered points).</summary>
public sealed class DrawManager : Component
{
    public int sortingOrderLayer = 5;
    public string sortingOrderId = "Effects";
    public LineRenderer? greenLineRenderer;
    public LineRenderer? redLineRenderer;
    public Func<GameObject, DrawPoint>? starPrefab;
    public readonly List<DrawPoint> allDrawPoints = new();

    protected override bool WantsUpdate => false;

    /// <summary>The green line through the positions, in order.</summary>
    public List<DrawPoint> DrawPath(IReadOnlyList<Vector3> path)
    {
        // The sorting fields are applied on every draw, so changing them takes effect at the next
        // path.
        if (greenLineRenderer != null)
        {
            greenLineRenderer.gameObject.SetActive(true);
            greenLineRenderer.SetPositions(path);
            greenLineRenderer.sortingLayerName = sortingOrderId;
            greenLineRenderer.sortingOrder = sortingOrderLayer;
        }
        return new List<DrawPoint>();
    }

    /// <summary>The red line through the path with a numbered point between every two turns (the ends count as turns).</summary>
    public List<DrawPoint> DrawPath(IReadOnlyList<Vector3> path, List<Vector3> turns)
    {
        var points = new List<DrawPoint>();
        if (redLineRenderer != null)
        {
            redLineRenderer.gameObject.SetActive(true);
            redLineRenderer.SetPositions(path);
        }
        if (path.Count == 0) return points;
        // Adds both ends to the caller's own list, so pass a fresh one each time. Two turns T1 and
        // T2 on a path from A to D become A, T1, T2, D, giving markers 1 to 3 at the midpoints.
        turns.Insert(0, path[0]);
        turns.Add(path[^1]);
        for (int k = 0; k + 1 < turns.Count; k++)
        {
            var p = GetDrawPoint(k + 1);
            // Without a marker to place, the loop stops and the markers placed so far are still
            // returned.
            if (p == null) break;
            p.transform.position = new Vector3((turns[k].X + turns[k + 1].X) / 2, (turns[k].Y + turns[k + 1].Y) / 2, 0);
            points.Add(p);
        }
        return points;
    }

    public DrawPoint? GetDrawPoint(int index)
    {
        var point = allDrawPoints.FirstOrDefault(p => p.IsAlive && !p.gameObject.activeSelf);
        if (point == null)
        {
            if (starPrefab == null) return null;
            point = starPrefab(gameObject);
            allDrawPoints.Add(point);
        }
        // Activating takes the marker out of the pool, so the next call cannot pick it again.
        point.gameObject.SetActive(true);
        point.Setup(index);
        return point;
    }

    public void HideLine(List<DrawPoint>? drawPoints = null)
    {
        greenLineRenderer?.gameObject.SetActive(false);
        redLineRenderer?.gameObject.SetActive(false);
        // Without a list only the lines vanish; markers stay visible and claimed.
        if (drawPoints == null) return;
        foreach (var p in drawPoints) p.gameObject.SetActive(false);
    }
}
