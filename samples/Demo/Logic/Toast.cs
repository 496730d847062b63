using Engine.Core;
using Engine.Platform.Java;

namespace Demo;

/// <summary>Short messages to the player through the platform's toast; a desktop stands in for the phone's.</summary>
public static class Toast
{
    public static void Show(string message)
    {
        try
        {
            UtilsExtend.ShowToast(message, false);
        }
        catch (JavaException e)
        {
            Logger.Warning("Demo: no toast on this platform (" + e.Message + "): " + message);
        }
    }
}
