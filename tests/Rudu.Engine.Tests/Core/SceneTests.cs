/*
 * Loads and unloads scenes through the runtime's scene manager and checks progress, order and the
 * fate of their objects. A scene is a name registered with a build callback, and the objects made
 * in that callback belong to it. Async operations move on only as the host runs frames, so each
 * test steps frames before it reads an operation's result.
 */
using Rudu.Engine;

namespace Rudu.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Async_load_reports_progress_and_waits_for_activation()
    {
        var sm = _host.Runtime.Scenes;
        int built = 0;
        sm.Register("board", _ => { built++; new GameObject("board-root"); });
        var op = sm.LoadSceneAsync("board");
        // Cleared before the first frame, so the load cannot activate: progress stops at 0.9 and
        // the build callback does not run.
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 10; i++) { _host.RunFrames(1); seen.Add(op.progress); }
        Assert.Equal(0, built);
        Assert.False(op.isDone);
        Assert.Equal(0.9f, seen[^1], 3);
        // Pairs each reading with the next one, so progress may pause but not fall.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        bool completed = false;
        op.completed += _ => completed = true;
        op.allowSceneActivation = true;
        _host.RunFrames(1);
        Assert.True(op.isDone && completed);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, built);
        Assert.Equal("board", sm.LoadedScenes[^1].Name);
    }

    [Fact]
    public void Loaded_list_keeps_load_order_and_unload_destroys_the_scene_objects()
    {
        var sm = _host.Runtime.Scenes;
        GameObject? lobbyRoot = null;
        sm.Register("shell", _ => new GameObject("shell-root"));
        sm.Register("lobby", _ => lobbyRoot = new GameObject("lobby-root"));
        sm.LoadScene("shell");
        sm.LoadScene("lobby");
        Assert.Equal(new[] { "shell", "lobby" }, sm.LoadedScenes.Select(s => s.Name));
        var op = sm.UnloadSceneAsync("lobby")!;
        _host.RunFrames(2);
        Assert.True(op.isDone);
        Assert.True(lobbyRoot!.IsDestroyed);
        Assert.Equal(new[] { "shell" }, sm.LoadedScenes.Select(s => s.Name));
        // Unloading a scene that is no longer loaded gives null instead of an operation.
        Assert.Null(sm.UnloadSceneAsync("lobby"));
    }

    [Fact]
    public void Persistent_objects_survive_unload()
    {
        var sm = _host.Runtime.Scenes;
        GameObject? keep = null;
        sm.Register("a", _ => { keep = new GameObject("keep"); GameObject.DontDestroyOnLoad(keep); });
        sm.LoadScene("a");
        sm.UnloadSceneAsync("a");
        _host.RunFrames(3);
        Assert.False(keep!.IsDestroyed);
        // The object was moved out of scene "a" into the persistent one, which is why the unload
        // passed it by.
        Assert.True(keep.Scene.IsPersistent);
    }
}
