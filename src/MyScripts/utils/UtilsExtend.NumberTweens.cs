using System.Globalization;
using Engine.Tweening;
using Engine.UI;

// Labels and scroll bars that count or slide to a new value instead of jumping.
public static partial class UtilsExtend
{
    private const string DisplayFloatFormat = "G7";

    /// <summary>
    /// Counts the label from the number it shows now (group separators "," ignored; an unreadable label
    /// counts from 0) to <paramref name="endVal"/>, showing each step grouped by thousands.
    /// </summary>
    public static Tween NumTo(Text text, long endVal, float duration)
    {
        if (!long.TryParse(WithoutGroupCommas(text), NumberStyles.Integer, CultureInfo.CurrentCulture, out var start))
        {
            start = 0;
        }

        return Tweens.To(() => start, value =>
            {
                start = value;
                text.Content = NumSplit(value);
            }, endVal, duration)
            .OnComplete(() => text.Content = NumSplit(endVal));
    }

    /// <summary>Counts a label holding a number (it must parse) to <paramref name="endVal"/>; nothing moves when it already shows it.</summary>
    public static void NumTo(Text text, float endVal, float duration)
    {
        var start = float.Parse(WithoutGroupCommas(text), CultureInfo.CurrentCulture);
        if (start == endVal)
        {
            return;
        }

        Tweens.To(() => start, value =>
            {
                start = value;
                text.Content = value.ToString(DisplayFloatFormat, CultureInfo.CurrentCulture);
            }, endVal, duration)
            .OnComplete(() => text.Content = endVal.ToString(DisplayFloatFormat, CultureInfo.CurrentCulture));
    }

    public static void NumTo(Text text, double endVal, float duration)
    {
        var start = double.Parse(WithoutGroupCommas(text), CultureInfo.CurrentCulture);
        if (start == endVal)
        {
            return;
        }

        Tweens.To(() => start, value =>
            {
                start = value;
                text.Content = value.ToString(DisplayDoubleFormat, CultureInfo.CurrentCulture);
            }, endVal, duration)
            .OnComplete(() => text.Content = endVal.ToString(DisplayDoubleFormat, CultureInfo.CurrentCulture));
    }

    /// <summary>
    /// Slides a scroll bar to <paramref name="endVal"/>: through its image's fill amount when that image
    /// is filled (the bar's own size then goes to 1), else through the bar's size. Killing the bar's
    /// tweens stops it.
    /// </summary>
    public static Tween SizeTo(Scrollbar bar, float endVal, float duration)
    {
        var image = bar.TargetGraphic?.SceneObject.GetComponent<Image>()
            ?? throw new InvalidOperationException($"the scroll bar '{bar.SceneObject.Name}' has no image on its target graphic");

        Tween tween;
        if (image.Type == ImageType.Filled)
        {
            bar.Size = 1f;
            tween = Tweens.To(() => image.FillAmount, v => image.FillAmount = v, endVal, duration);
        }
        else
        {
            tween = Tweens.To(() => bar.Size, v => bar.Size = v, endVal, duration);
        }

        return tween.SetTarget(bar);
    }

    private static string WithoutGroupCommas(Text text) => text.Content.Replace(",", string.Empty, StringComparison.Ordinal);
}
