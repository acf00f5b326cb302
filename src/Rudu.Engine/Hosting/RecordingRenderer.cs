namespace Rudu.Engine;

/// <summary>Keeps the last frame's draw calls so a test can ask what is on screen.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public List<DrawCall> LastFrame { get; } = new();
    public Color LastClearColor { get; private set; }
    public int FramesRendered { get; private set; }

    public void Render(IReadOnlyList<DrawCall> calls, Color clearColor)
    {
        LastFrame.Clear();
        LastFrame.AddRange(calls);
        // A mesh's vertex array is the emitter's and is filled again next frame: keep this frame's vertices.
        for (int i = 0; i < LastFrame.Count; i++)
        {
            if (LastFrame[i].Kind != DrawKind.Mesh || LastFrame[i].Vertices == null) continue;
            var c = LastFrame[i];
            c.Vertices = c.MeshVertices.ToArray();
            c.VertexCount = c.Vertices.Length;
            LastFrame[i] = c;
        }
        LastClearColor = clearColor;
        FramesRendered++;
    }

    public IEnumerable<DrawCall> Texts => LastFrame.Where(c => c.Kind == DrawKind.Text);

    /// <summary>Whether a text call showing exactly <paramref name="text"/> (or containing it, when <paramref name="contains"/>) was drawn.</summary>
    public bool HasText(string text, bool contains = false) =>
        LastFrame.Any(c => c.Kind == DrawKind.Text && c.Text != null && (contains ? c.Text.Contains(text, StringComparison.Ordinal) : c.Text == text));

    /// <summary>The mesh calls of the last frame (their vertices copied as they were drawn).</summary>
    public IEnumerable<DrawCall> Meshes => LastFrame.Where(c => c.Kind == DrawKind.Mesh);

    public DrawCall? FindText(string text) => LastFrame.Where(c => c.Kind == DrawKind.Text && c.Text == text).Select(c => (DrawCall?)c).FirstOrDefault();
}
