/*
 * Checks small content types on their own: text assets, animation clips, particle systems and tile
 * maps. The text, clip and tile map tests call the objects directly, while the particle tests step
 * the host, because play time moves with its frames. Object creation relies on the host field,
 * which is set up before a test body runs.
 */
using System.Numerics;
using System.Text;
using Engine.Content;
using Engine.Core;

namespace Engine.Tests.Content;

public class ContentTypeTests
{
    private readonly EngineHost host = new();

    [Fact]
    public void A_text_asset_reads_its_bytes_as_utf8_and_honours_a_byte_order_mark()
    {
        var withMark = new TextAsset("notes", [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes("12\n-3\n")]);
        var fromText = new TextAsset("label", "名字");

        Assert.Equal("12\n-3\n", withMark.Text);
        Assert.Equal("notes", withMark.Name);
        Assert.Equal(Encoding.UTF8.GetBytes("名字"), fromText.Bytes);
        Assert.Equal("名字", new TextAsset("copy", fromText.Bytes).Text);
    }

    [Fact]
    public void A_clip_keeps_its_events_in_time_order_and_hands_out_copies()
    {
        var clip = new AnimationClip("attack", 2f);
        clip.AddEvent(new AnimationEvent { Time = 1.5f, FunctionName = "Hit" });
        clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Swing" });
        // This event ties with Hit at 1.5, which shows that equal times keep the order in which
        // they were added.
        clip.AddEvent(new AnimationEvent { Time = 1.5f, FunctionName = "Shake" });

        var events = clip.Events;
        // Overwriting a slot of the returned array must not reach the clip, so the names are read
        // from the clip again below.
        events[0] = new AnimationEvent();

        Assert.Equal(["Swing", "Hit", "Shake"], clip.Events.Select(e => e.FunctionName));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.Length = -1);
    }

    [Fact]
    public void A_particle_system_plays_on_game_time_loops_or_stops_at_its_end()
    {
        var obj = new SceneObject("sparks");
        var looping = obj.AddComponent<ParticleSystem>();
        looping.Duration = 1f;
        var once = new SceneObject("burst").AddComponent<ParticleSystem>();
        once.Duration = 1f;
        once.Loop = false;

        host.Steps(3, 0.5f);

        Assert.True(looping.IsPlaying);
        // After 1.5 seconds the looping system has wrapped past its one-second duration to 0.5,
        // while the other one stops at exactly 1.
        Assert.Equal(0.5f, looping.PlayTime, 5);
        Assert.False(once.IsPlaying);
        Assert.Equal(1f, once.PlayTime);

        obj.SetActive(false);
        Assert.Equal((false, 0f), (looping.IsPlaying, looping.PlayTime));
        obj.SetActive(true);
        Assert.True(looping.IsPlaying);
    }

    [Fact]
    public void A_particle_system_without_play_on_start_waits_and_play_does_not_restart_it()
    {
        // PlayOnStart is cleared on a template, so the live copy already carries the setting when
        // it wakes.
        var obj = SceneObject.CreateTemplate("held");
        var system = obj.AddComponent<ParticleSystem>();
        system.PlayOnStart = false;
        var live = EngineObject.Instantiate(obj).GetComponent<ParticleSystem>()!;
        host.Step(0.5f);
        Assert.False(live.IsPlaying);

        live.Play();
        host.Step(0.5f);
        live.Play();
        Assert.Equal(0.5f, live.PlayTime);
        live.Stop();
        Assert.Equal(0f, live.PlayTime);
    }

    [Fact]
    public void A_tile_map_places_cell_centres_in_world_space()
    {
        var map = new SceneObject("ground").AddComponent<TileMap>();
        map.CellSize = new Vector3(2, 1, 0);
        map.Transform.Position = new Vector3(10, 20, 0);

        // A centre lies half a cell past the cell's corner: 10 + 3.5 * 2 = 17 and 20 - 1.5 * 1 =
        // 18.5, while the zero cell depth cancels the 5.
        Assert.Equal(new Vector3(17, 18.5f, 0), map.GetCellCenterWorld(3, -2, 5));
    }
}
