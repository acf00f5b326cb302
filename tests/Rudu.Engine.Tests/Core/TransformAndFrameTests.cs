/*
 * Guards two shortcuts against stale results: matrices kept between changes, and drawables left
 * out of a frame. The transform test fills the kept matrices, changes the parent in one way and
 * compares with matrices built anew from the parts. The frame test runs one frame after each
 * change and reads the recorder's last frame, whose order is the drawing order.
 */
using System.Numerics;
using Rudu.Engine;

namespace Rudu.Engine.Tests.Core;

/// <summary>
/// Transforms keep their local matrix between changes, and the frame skips world drawables that would draw
/// nothing: every way of moving an object must still show at once, and a drawable that turns visible must be drawn.
/// </summary>
public sealed class TransformAndFrameTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Scale, then rotation, then translation: System.Numerics multiplies row vectors, so the
    /// leftmost matrix applies first. It is built anew on each call and cannot be stale.
    /// </summary>
    static Matrix4x4 Fresh(Transform t) =>
        Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);

    public static TheoryData<string> Changes => new() { "localPosition", "localEulerAngles", "localScale", "localRotation", "position", "rotation", "eulerAngles" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_of_a_transform_shows_in_its_matrices_and_its_children(string change)
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent);
        child.transform.localPosition = new Vector3(1, 0, 0);
        var before = child.transform.localToWorldMatrix; // fills the kept matrices
        var t = parent.transform;
        switch (change)
        {
            case "localPosition": t.localPosition = new Vector3(2, 3, 0); break;
            case "localEulerAngles": t.localEulerAngles = new Vector3(0, 0, 90); break;
            case "localScale": t.localScale = new Vector3(2, 2, 1); break;
            case "localRotation": t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); break;
            // The parent has no parent of its own, so a world position or rotation set here equals
            // the local one and Fresh still holds.
            case "position": t.position = new Vector3(-4, 1, 0); break;
            case "rotation": t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI); break;
            case "eulerAngles": t.eulerAngles = new Vector3(0, 0, 45); break;
        }
        Assert.Equal(Fresh(t), t.LocalMatrix);
        // The child's own matrix comes first, then the parent's. The child was not touched after
        // its matrices were filled, so only the parent's change can have made them out of date.
        Assert.Equal(Fresh(child.transform) * Fresh(t), child.transform.localToWorldMatrix);
        Assert.NotEqual(before, child.transform.localToWorldMatrix);
    }

    [Fact]
    public void A_transparent_drawable_is_skipped_until_it_shows_and_layer_changes_reorder_at_once()
    {
        var low = new GameObject("low").AddComponent<ShapeRenderer>();
        var high = new GameObject("high").AddComponent<ShapeRenderer>();
        low.sortingLayerName = "Default";
        high.sortingLayerName = "Front";
        // Fully transparent, so it would draw nothing and must be missing from the recorded frame.
        high.color = Color.White.WithAlpha(0f);
        _host.RunFrames(1);
        Assert.Equal(new[] { "low" }, Drawn());

        high.color = Color.White;
        _host.RunFrames(1);
        Assert.Equal(new[] { "low", "high" }, Drawn());

        // The looked-up layer order follows a renamed layer and a re-registered one.
        high.sortingLayerName = "Background";
        _host.RunFrames(1);
        Assert.Equal(new[] { "high", "low" }, Drawn());
        // Moves the layer above "Default" without touching either renderer, so a layer order
        // remembered by name alone would leave the old drawing order. The registration reaches
        // beyond this host, hence the finally block that puts -1 back.
        SortingLayers.Register("Background", 50);
        try
        {
            _host.RunFrames(1);
            Assert.Equal(new[] { "low", "high" }, Drawn());
        }
        finally { SortingLayers.Register("Background", -1); }
    }

    List<string> Drawn() => _host.Recorder.LastFrame.Select(c => c.Source0!.name).ToList();
}
