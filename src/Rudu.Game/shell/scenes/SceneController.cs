/*
 * Changes the content scene while the shell scene stays loaded, along two paths. LoadScene and
 * ReloadScene claim the _changing flag through BeginChange, then run ReplaceRoutine, which unloads
 * the current scene and hands over to LoadRoutine for the timed progress and the release of the
 * flag. The Force methods act at once, without progress steps and without consulting the flag.
 * Both paths keep currentSceneName, which decides what the next timed change unloads. Static
 * events announce start, percent and completion; the loading overlay listens to the percent.
 */
using System.Collections;
using Rudu.Engine;

namespace Rudu.Game;

/// <summary>
/// Loads, reloads and unloads the content scene on top of the shell, by <see cref="SceneType"/>,
/// with a timed progress (101 steps of 0.01 s of game time) or at once.
/// </summary>
public class SceneController : Component
{
    public static SceneController? Instance;

    public string commonScene = SceneNames.System;
    public string lobbyScene = SceneNames.Lobby;
    public SceneData? sceneData;

    /// <summary>The content scene asked for last; empty until the first one.</summary>
    public string currentSceneName = "";

    public static event Action? onStartEvent;
    public static event Action? onCompleteEvent;
    public static event Action<int>? onProgressEvent;

    /// <summary>
    /// Set by BeginChange and cleared only in LoadRoutine, at both of its exits. A new exit from a
    /// routine between the two must clear it as well, or later timed changes are refused.
    /// </summary>
    bool _changing;

    /// <summary>True while a timed load or unload runs; a second change is refused meanwhile.</summary>
    public bool IsChanging => _changing;

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        Instance = this;
        // A table assigned earlier is kept; the shipped one is loaded only when there is none.
        sceneData ??= SceneData.LoadDefault();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    static SceneController? Find() =>
        Instance is { IsAlive: true } ? Instance : Instance = Runtime.Current.Scenes.FindObjectOfType<SceneController>();

    /// <summary>
    /// Static events outlive the components that subscribe, so the reset drops all handlers to keep
    /// them from being called after it.
    /// </summary>
    internal static void ClearEvents()
    {
        onStartEvent = null;
        onCompleteEvent = null;
        onProgressEvent = null;
    }

    static SceneController() => StaticReset.Register(ClearEvents);

    // ---------------- public operations ----------------

    public static void LoadScene(SceneType sceneType, Action? onComplete, Action<int>? onProgress)
    {
        var c = Instance;
        if (c == null || !c.IsAlive || c.sceneData == null) return;
        // Claimed after the null checks, because a return past this point would leave the flag set
        // with no routine to clear it.
        if (!c.BeginChange($"load {sceneType}")) return;
        string? newName = c.sceneData.GetSceneName(sceneType);
        if (string.IsNullOrEmpty(newName) || !Runtime.Current.Scenes.IsRegistered(newName))
        {
            // A scene type with no scene would leave the input-blocking overlay up for ever: go to the lobby.
            Log.Warn($"no scene for {sceneType}; loading the lobby instead");
            // The table's lobby row comes first; the lobbyScene field serves only when the table
            // has no such row.
            newName = c.sceneData.GetSceneName(SceneType.LOBBY) ?? c.lobbyScene;
        }
        c.StartCoroutine(c.ReplaceRoutine(newName, onComplete, onProgress));
    }

    public static void ReloadScene(Action? onComplete, Action<int>? onProgress)
    {
        var c = Instance;
        if (c == null || !c.IsAlive) return;
        // With nothing loaded yet this becomes a lobby load. It must come before BeginChange,
        // since LoadScene claims the flag itself and would be refused.
        if (string.IsNullOrEmpty(c.currentSceneName))
        {
            LoadScene(SceneType.LOBBY, onComplete, onProgress);
            return;
        }
        if (!c.BeginChange("reload")) return;
        string name = c.currentSceneName;
        c.StartCoroutine(c.ReplaceRoutine(name, onComplete, onProgress));
    }

    public static void ForceLobbyLoad(Action? onComplete)
    {
        // Uses Find rather than Instance, so a controller that has not yet registered itself can
        // still be found in the scenes.
        var c = Find();
        if (c == null) { Log.Warn("no scene controller: the lobby cannot be loaded"); return; }
        string? stray = null;
        foreach (var s in Runtime.Current.Scenes.LoadedScenes)
            if (s.Name != c.commonScene && s.Name != c.lobbyScene) stray = s.Name;
        // The unload waits until the loop is over, so LoadedScenes is not changed while it is
        // being enumerated.
        if (stray != null) ForceUnloadScene(stray, null, true);
        ForceLoadScene(c.lobbyScene, onComplete, true);
    }

    public static void ForceLoadScene(string sceneName, Action? onComplete, bool isAdditive)
    {
        var c = Find();
        if (c == null) return;
        // Recorded before the load, so a later timed change knows which scene to unload.
        c.currentSceneName = sceneName;
        var scenes = Runtime.Current.Scenes;
        // The loop walks a copy made by ToArray because unloading changes the list of loaded
        // scenes.
        if (!isAdditive)
        {
            // Replacing everything would take the shell with it: keep the shell, drop the rest.
            foreach (var s in scenes.LoadedScenes.ToArray())
                if (s.Name != c.commonScene) scenes.UnloadNow(s);
        }
        if (scenes.IsRegistered(sceneName)) scenes.LoadScene(sceneName);
        else Log.Error($"scene '{sceneName}' does not exist");
        // Both notifications also follow an unregistered name, which is only logged; a listener
        // waiting for the end is still released.
        onComplete?.Invoke();
        onCompleteEvent?.Invoke();
    }

    public static void ForceUnloadScene(string sceneName, Action? onComplete, bool isAdditive)
    {
        _ = isAdditive;
        Runtime.Current.Scenes.UnloadSceneAsync(sceneName);
        // Called straight after the request, without waiting for the unload to finish.
        onComplete?.Invoke();
    }

    public void UnloadCurrentScene(Action? onComplete)
    {
        // With no current scene this returns without calling onComplete.
        if (string.IsNullOrEmpty(currentSceneName)) return;
        StartCoroutine(UnloadRoutine(currentSceneName, onComplete));
    }

    /// <summary>Design-time aid of the original; nothing to do in a built game.</summary>
    public static void ForceLoadSystemScene(Action? action) { _ = action; }

    public static bool SystemSceneExists() => false;

    public string GetActiveSceneName()
    {
        var loaded = Runtime.Current.Scenes.LoadedScenes;
        // Gives the last entry of the loaded list, or an empty string when nothing is loaded; the
        // shell counts as an entry too.
        return loaded.Count > 0 ? loaded[^1].Name : "";
    }

    // ---------------- routines ----------------

    bool BeginChange(string what)
    {
        if (_changing)
        {
            Log.Warn($"scene change refused ({what}): another change is running");
            return false;
        }
        _changing = true;
        return true;
    }

    IEnumerator ReplaceRoutine(string newName, Action? onComplete, Action<int>? onProgress)
    {
        // The first load finds an empty name and skips the unload. Otherwise the old scene is gone
        // before the new one starts loading, which also lets a reload use the same name twice.
        if (!string.IsNullOrEmpty(currentSceneName))
            yield return UnloadRoutine(currentSceneName, null);
        currentSceneName = newName;
        yield return LoadRoutine(newName, onComplete, onProgress);
    }

    IEnumerator UnloadRoutine(string sceneName, Action? onComplete)
    {
        // A null operation means there is nothing to wait for, so the callback follows at once.
        var op = Runtime.Current.Scenes.UnloadSceneAsync(sceneName);
        while (op != null && !op.isDone) yield return null;
        onComplete?.Invoke();
    }

    IEnumerator LoadRoutine(string sceneName, Action? onComplete, Action<int>? onProgress)
    {
        onStartEvent?.Invoke();
        // Ends a change to an unusable name: the flag is released and onCompleteEvent answers
        // onStartEvent, but the caller's own onComplete is not called.
        if (string.IsNullOrEmpty(sceneName) || !Runtime.Current.Scenes.IsRegistered(sceneName))
        {
            _changing = false;
            onCompleteEvent?.Invoke();
            yield break;
        }
        var op = Runtime.Current.Scenes.LoadSceneAsync(sceneName);
        // Holds the loaded scene back until the timed progress has run out, however quickly the
        // load itself ends.
        op.allowSceneActivation = false;
        float p = 0f;
        while (p <= 1f)
        {
            // Adding 0.01 repeatedly drifts slightly, so the percent is rounded, not truncated:
            // the last step has p near 0.9999993, which gives 100 instead of 99.
            Report((int)MathF.Round((float)(p * 100f), MidpointRounding.ToEven), onProgress);
            p = (float)(p + 0.01f);
            yield return new WaitForSeconds(0.01f);
        }
        op.allowSceneActivation = true;
        // The loop has already reported 100, so listeners receive it twice and must tolerate the
        // repeat.
        Report(100, onProgress);
        // Released before the callbacks, so BeginChange accepts a change requested from inside
        // one.
        _changing = false;
        onComplete?.Invoke();
        onCompleteEvent?.Invoke();
        currentSceneName = sceneName;
        yield return null;
    }

    /// <summary>
    /// The caller's callback hears each percent before the shared event does.
    /// </summary>
    static void Report(int percent, Action<int>? onProgress)
    {
        onProgress?.Invoke(percent);
        onProgressEvent?.Invoke(percent);
    }
}
