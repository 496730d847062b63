/*
 * Checks BtnClickEvent, which adds a sound, a short scale punch and a table of objects to switch
 * on or off to a Button. A tap runs the button's listeners, starts the clip and disables the
 * button at once; only when the punch ends is the button enabled, the scale restored and the table
 * applied. Tests preset the fields through MakeButton, send taps at screen positions and step the
 * scene past the punch. The buttons play through one sound object, which SoundPlayer and
 * SoundObjectCount look up by name.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Testing.Scenes;

namespace MyScripts.Tests.behaviours;

public class BtnClickEventTests
{
    private const string SoundObjectName = "ClickSoundObj";
    /// <summary>
    /// Centre of a 200 by 100 button whose lower-left corner is at (100, 100): 100 + 200 / 2 and
    /// 100 + 100 / 2.
    /// </summary>
    private static readonly Vector2 ButtonCentre = new(200, 150);

    private readonly UIScene scene = new();

    [Fact]
    public void Click_plays_punches_ignores_second_clicks_then_applies_the_table()
    {
        var shown = new SceneObject("Shown");
        shown.SetActive(false);
        var hidden = new SceneObject("Hidden");
        var clip = Clip("click");
        var click = MakeButton("Btn", 100, 100, c =>
        {
            c.clickSound = clip;
            // The table maps an object to the active state it gets after the punch; both objects
            // start in the opposite state, so each entry has a visible effect.
            c.dic[shown] = true;
            c.dic[hidden] = false;
        });
        var button = click.GetComponent<Button>()!;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        scene.Tap(ButtonCentre);
        Assert.Equal(1, clicks);
        Assert.False(button.Enabled);
        var player = SoundPlayer();
        Assert.Same(clip, player.Clip);
        Assert.True(player.IsPlaying);
        // The table must not be applied yet: it waits for the end of the punch.
        Assert.False(shown.ActiveSelf);
        Assert.True(hidden.ActiveSelf);

        // Within the 0.05 s punch: the button takes no click.
        scene.Step();
        Assert.NotEqual(Vector3.One, click.Transform.LocalScale);
        scene.Tap(ButtonCentre);
        Assert.Equal(1, clicks);

        scene.Step(3);
        Assert.True(button.Enabled);
        Assert.Equal(Vector3.One, click.Transform.LocalScale);
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);

        scene.Tap(ButtonCentre);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Button_without_clip_stays_silent_but_still_punches_and_applies_the_table()
    {
        var shown = new SceneObject("Shown");
        shown.SetActive(false);
        var click = MakeButton("Btn", 100, 100, c =>
        {
            c.dic[shown] = true;
            // A scale other than one shows that the punch returns to the button's own scale and
            // not to a fixed (1, 1, 1).
            c.Transform.LocalScale = new Vector3(2, 2, 2);
        });

        scene.Tap(ButtonCentre);
        // The shared player exists even though this button has no clip; it just has nothing to
        // play.
        Assert.False(SoundPlayer().IsPlaying);
        Assert.Null(SoundPlayer().Clip);

        scene.Step();
        Assert.NotEqual(new Vector3(2, 2, 2), click.Transform.LocalScale);
        scene.Step(4);
        Assert.True(shown.ActiveSelf);
        Assert.Equal(new Vector3(2, 2, 2), click.Transform.LocalScale);
    }

    [Fact]
    public void All_buttons_share_one_player_until_it_is_gone()
    {
        var first = Clip("first");
        var second = Clip("second");
        MakeButton("A", 100, 100, c => c.clickSound = first);
        var b = MakeButton("B", 500, 100, c => c.clickSound = second);
        Assert.Equal(1, SoundObjectCount());
        // Creating B neither adds a second player nor changes the clip; B's clip is put in when B
        // is tapped.
        Assert.Same(first, SoundPlayer().Clip);

        scene.Tap(new Vector2(600, 150));
        Assert.Same(second, SoundPlayer().Clip);

        // Gone with its scene: the next button made makes a new one, with its own clip.
        EngineObject.Destroy(SoundPlayer().SceneObject);
        scene.Step(5);
        var third = Clip("third");
        MakeButton("C", 900, 100, c => c.clickSound = third);
        Assert.Equal(1, SoundObjectCount());
        Assert.Same(third, SoundPlayer().Clip);

        // A button that outlived the player still plays and comes back after its punch.
        EngineObject.Destroy(SoundPlayer().SceneObject);
        // The step lets the destruction take effect before the tap, so the click finds no player
        // and has to make one.
        scene.Step();
        scene.Tap(new Vector2(600, 150));
        Assert.Same(second, SoundPlayer().Clip);
        Assert.True(SoundPlayer().IsPlaying);
        scene.Step(5);
        Assert.True(b.GetComponent<Button>()!.Enabled);
    }

    /// <summary>
    /// 44100 samples in one channel at 44100 a second last one second, far longer than the punch,
    /// so a clip that was started is still playing when IsPlaying is read.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[44100], 1, 44100);

    /// <summary>A 200×100 button with its lower-left corner at (x, y), its fields preset before it is created.</summary>
    private BtnClickEvent MakeButton(string name, float x, float y, Action<BtnClickEvent> preset)
    {
        // The box is made inactive so that the component does not start before preset has filled
        // its fields; SetActive then starts it with the clip and table in place.
        var image = scene.Box(name, null, x, y, 200, 100, active: false);
        var click = image.SceneObject.AddComponent<BtnClickEvent>();
        preset(click);
        image.SceneObject.SetActive(true);
        return click;
    }

    private SoundPlayer SoundPlayer() => SceneObject.Find(SoundObjectName)!.GetComponent<SoundPlayer>()!;

    private int SoundObjectCount() =>
        SceneManager.GetActiveScene().GetRootObjects().Count(o => o.Name == SoundObjectName && !o.IsDestroyed);
}
