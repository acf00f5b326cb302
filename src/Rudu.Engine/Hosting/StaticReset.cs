/*
 * Sets static singleton fields back to null by reflection, then runs the registered callbacks.
 * ResetAll drives it: the camera first, then the fields Members finds, then the callbacks in the
 * order Register received them. The scan is kept in _members, so assemblies loaded later go unseen
 * until Rescan drops it.
 */
using System.Reflection;

namespace Rudu.Engine;

/// <summary>
/// Clears the static instances that services publish (<c>Instance</c> fields and properties) in the game's assemblies,
/// so each host starts from a clean slate. Extra resets can be registered for other static state.
/// </summary>
public static class StaticReset
{
    static readonly List<Action> _extra = new();
    static List<(FieldInfo? f, PropertyInfo? p)>? _members;

    /// <summary>
    /// The callback stays registered for every later ResetAll; adding it twice runs it twice.
    /// </summary>
    public static void Register(Action reset)
    {
        lock (_extra) _extra.Add(reset);
    }

    public static void ResetAll()
    {
        Camera.ResetStatic();
        foreach (var (f, p) in Members())
        {
            try
            {
                if (f != null) f.SetValue(null, null);
                else p!.SetValue(null, null);
            }
            catch (Exception e) { Log.Warn($"could not reset {f?.DeclaringType?.Name ?? p?.DeclaringType?.Name}.Instance: {e.Message}"); }
        }
        // Copied under the lock but run outside it, so a callback may call Register without
        // changing the list being walked.
        Action[] extra;
        lock (_extra) extra = _extra.ToArray();
        foreach (var a in extra) a();
    }

    static List<(FieldInfo?, PropertyInfo?)> Members()
    {
        if (_members != null) return _members;
        var list = new List<(FieldInfo?, PropertyInfo?)>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            var n = asm.GetName().Name ?? "";
            if (!n.StartsWith("Rudu.", StringComparison.Ordinal) || n.EndsWith(".Tests", StringComparison.Ordinal)) continue;
            Type[] types;
            // Types that failed to load are null in the exception's array; the rest are still
            // scanned.
            try { types = asm.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.ContainsGenericParameters) continue;
                const BindingFlags bf = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                // An auto-property is caught through its backing field: { get; private set; }
                // passes, but { get; } is readonly and is skipped.
                foreach (var f in t.GetFields(bf))
                    if ((f.Name is "Instance" or "instance" or "<Instance>k__BackingField") && !f.IsInitOnly && !f.IsLiteral && !f.FieldType.IsValueType)
                        list.Add((f, null));
            }
        }
        _members = list;
        return list;
    }

    /// <summary>Forgets the member scan (after more assemblies load).</summary>
    public static void Rescan() => _members = null;
}
