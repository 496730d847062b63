/*
 * Samples one rate per update into a sliding list, averaged whenever a separate counter fills; a
 * null text halts both.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;

/// <summary>Writes the average frame rate of the last 61 frames into the text, once every 60 frames.</summary>
public class FPSShower : Behaviour
{
    private const int Window = 60;

    private readonly BetterList<float> fpsList = new();
    private int counter;

    public Text? text;

    protected override void Update()
    {
        if (text is null)
        {
            return;
        }

        // Trimming precedes the add, so the list peaks at 61 entries; the first write averages 60.
        if (fpsList.size > Window)
        {
            fpsList.RemoveAt(0);
        }

        fpsList.Add(1f / Time.UnscaledDeltaTime);
        counter++;
        if (counter < Window)
        {
            return;
        }

        counter = 0;
        var sum = 0f;
        for (var i = 0; i < fpsList.size; i++)
        {
            sum += fpsList.buffer![i];
        }

        // Averages per-frame rates, not frames over time: 10 ms and 30 ms frames give 66, not 50.
        text.Content = ((int)(sum / fpsList.size)).ToString(CultureInfo.InvariantCulture);
    }
}
