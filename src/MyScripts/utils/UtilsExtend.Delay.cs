using Engine.Core;
using Engine.Tweening;

public static partial class UtilsExtend
{
    /// <summary>
    /// A tween that only lets <paramref name="secs"/> seconds of game time pass; attach the delayed work
    /// as its completion. It belongs to <paramref name="form"/>, so killing that component's tweens (or
    /// destroying it) cancels the wait.
    /// </summary>
    public static Tween WaitForSeconds(Component form, float secs)
    {
        var elapsed = 0f;
        return Tweens.To(() => elapsed, v => elapsed = v, secs, secs).SetEase(Ease.Linear).SetTarget(form);
    }
}
