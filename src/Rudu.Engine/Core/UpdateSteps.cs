using System.Collections.Concurrent;
using System.Reflection;

namespace Rudu.Engine;

/// <summary>Which of the per-frame steps a component class overrides, looked up once per class.</summary>
internal readonly record struct UpdateSteps(bool Update, bool LateUpdate)
{
    static readonly ConcurrentDictionary<Type, UpdateSteps> Known = new();

    public static UpdateSteps Of(Type type) =>
        Known.GetOrAdd(type, static t => new UpdateSteps(Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.LateUpdate))));

    // The most derived parameterless method of that name: the base class's own empty one unless a class below
    // declares one (an override, or a method hiding it: then the step is called, as before, to be safe).
    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m == null || m.DeclaringType != typeof(Component);
    }
}
