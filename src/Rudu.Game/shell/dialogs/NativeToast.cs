using Rudu.Engine;

namespace Rudu.Game.Android;

/// <summary>
/// The phone's native short toast. The desktop has no host activity and no native toast, so both operations do
/// nothing here; nothing in the game calls them. Kept so that code written against the phone build still builds.
/// </summary>
public sealed class ToastMessage : Singleton<ToastMessage>
{
    /// <summary>Text of the last request.</summary>
    public string _toastString = "";
    /// <summary>The host activity and its application context; never set on the desktop.</summary>
    public object? _currentActivity;
    public object? _context;

    protected override bool WantsUpdate => false;

    /// <summary>Phone only: shows <paramref name="toastString"/> as a short native toast. On the desktop: nothing.</summary>
    public static void ShowToastOnUiThread(string toastString)
    {
        _ = toastString;
    }

    /// <summary>Phone only (runs on the phone's UI thread). On the desktop: nothing.</summary>
    public void ShowToast() { }
}
