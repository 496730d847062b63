/*
 * Checks when a SoundPlayer counts as playing, by stepping a host with chosen frame times, and
 * what it passes to a backend. Most tests set no sink and watch only IsPlaying as time goes by;
 * the last one installs a RecordingSink before playing and reads back what arrived. MakePlayer
 * gives a player that has a clip but starts only when Play is called.
 */
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public class SoundPlayerTests
{
    private readonly EngineHost host = new();
    /// <summary>
    /// 4000 mono samples at 8000 Hz last 0.5 s, the length behind the step times below.
    /// </summary>
    private readonly AudioClip halfSecond = new("beep", new float[4000], 1, 8000);

    [Fact]
    public void A_clip_plays_for_its_length_on_the_real_clock()
    {
        var player = MakePlayer();
        player.Play();
        host.Context.Clock.TimeScale = 0; // audio ignores the game's time scale

        // Two steps make 0.4 s, short of the clip's 0.5 s; the next 0.1 s reaches its end.
        host.Steps(2, 0.2f);
        Assert.True(player.IsPlaying);
        host.Step(0.1f);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped_and_play_restarts_it()
    {
        var player = MakePlayer();
        player.Loop = true;
        player.Play();
        // Two seconds are four times the clip's length, so only looping can keep it playing.
        host.Steps(10, 0.2f);
        Assert.True(player.IsPlaying);

        player.Stop();
        Assert.False(player.IsPlaying);

        player.Loop = false;
        player.Play();
        host.Step(0.4f);
        // Without a restart, 0.4 + 0.4 = 0.8 s would be past the end; counted from the second
        // Play, only 0.4 s have gone by.
        player.Play();
        host.Step(0.4f);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Play_on_start_plays_at_every_activation_and_deactivation_stops()
    {
        var obj = new SceneObject("sound");
        // Deactivated before the component is added, so the clip is in place by the first
        // activation, which is what starts it.
        obj.SetActive(false);
        var player = obj.AddComponent<SoundPlayer>();
        player.Clip = halfSecond;
        Assert.False(player.IsPlaying);

        obj.SetActive(true);
        Assert.True(player.IsPlaying);
        obj.SetActive(false);
        Assert.False(player.IsPlaying);

        player.PlayOnStart = false;
        obj.SetActive(true);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_and_nothing_plays_without_a_clip_or_while_disabled()
    {
        var player = MakePlayer();
        player.Play();
        // The new clip is valid and lasts a second, so the stop comes from the change itself.
        player.Clip = new AudioClip("other", new float[8000], 1, 8000);
        Assert.False(player.IsPlaying);

        player.Clip = null;
        player.Play();
        Assert.False(player.IsPlaying);

        // The clip is put back so that being disabled is the only thing left to prevent playing.
        player.Clip = halfSecond;
        player.Enabled = false;
        player.Play();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_backend_sink_receives_the_clip_loop_and_volume()
    {
        var sink = new RecordingSink();
        // The sink has to be in place before Play, which is when the player asks it for a voice.
        AudioSystem.Of(host.Context).Sink = sink;
        var player = MakePlayer();
        player.Volume = 1.5f;
        player.Loop = true;
        player.Play();
        player.Volume = 0.25f;

        // The volume of 1.5 reaches the sink as 1, so it is limited before the start. The later
        // 0.25 goes to the voice already playing and causes no second start.
        Assert.Equal([("beep", true, 1f)], sink.Started);
        Assert.Equal(0.25f, sink.LastVolume);
    }

    private SoundPlayer MakePlayer()
    {
        var player = new SceneObject("sound").AddComponent<SoundPlayer>();
        player.PlayOnStart = false;
        player.Clip = halfSecond;
        return player;
    }

    /// <summary>
    /// Acts as both the sink and the voice it hands out, so starts and later volume changes are
    /// recorded in one object.
    /// </summary>
    private sealed class RecordingSink : IAudioSink, IAudioVoice
    {
        public List<(string, bool, float)> Started { get; } = new();

        public float LastVolume { get; private set; }

        public bool IsPlaying => true;

        public float Volume
        {
            set => LastVolume = value;
        }

        public bool Loop
        {
            set
            {
            }
        }

        public IAudioVoice Play(AudioClip clip, bool loop, float volume)
        {
            Started.Add((clip.Name, loop, volume));
            return this;
        }

        public void Stop()
        {
        }
    }
}
