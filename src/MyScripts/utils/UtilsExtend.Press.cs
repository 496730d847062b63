using Engine.Core;

public static partial class UtilsExtend
{
    /// <summary>
    /// Makes the node a press-and-hold button that repeats <paramref name="call"/> every
    /// <paramref name="gap"/> milliseconds while held; an existing one is reused and given the new call.
    /// </summary>
    public static BtnPress OnPress(Transform obj, Action call, int gap)
    {
        var button = obj.SceneObject.GetComponent<BtnPress>() ?? obj.SceneObject.AddComponent<BtnPress>();
        button.OnPressStart(call, gap);
        return button;
    }
}
