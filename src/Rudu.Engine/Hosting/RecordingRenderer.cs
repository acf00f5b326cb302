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
        LastClearColor = clearColor;
        FramesRendered++;
    }

    public IEnumerable<DrawCall> Texts => LastFrame.Where(c => c.Kind == DrawKind.Text);

    /// <summary>Whether a text call showing exactly <paramref name="text"/> (or containing it, when <paramref name="contains"/>) was drawn.</summary>
    public bool HasText(string text, bool contains = false) =>
        LastFrame.Any(c => c.Kind == DrawKind.Text && c.Text != null && (contains ? c.Text.Contains(text, StringComparison.Ordinal) : c.Text == text));

    public DrawCall? FindText(string text) => LastFrame.Where(c => c.Kind == DrawKind.Text && c.Text == text).Select(c => (DrawCall?)c).FirstOrDefault();
}
