using System.Globalization;
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;

/// <summary>
/// Keyed sprite-frame playback shared by the world animation (<see cref="MirAnimation"/>) and the
/// interface animation (<see cref="MirUIAnimation"/>): named frame sequences, one played at a time on
/// the real-time clock, read at every fixed step; a callback for every shown frame; completion
/// callbacks at the end of each pass; placement offsets per frame name; mirroring by the parent node.
/// Each subclass decides how a frame is shown and placed and how the parent is moved, and declares
/// its own play mode and completion record (<typeparamref name="TMode"/>, <typeparamref name="TEvent"/>),
/// nested in it so that the logic reaches them by the animation's name.
/// Keys are opaque: composing them from actions and directions is the caller's business.
/// </summary>
public abstract class MirFrameAnimation<TSelf, TMode, TEvent> : Behaviour
    where TSelf : MirFrameAnimation<TSelf, TMode, TEvent>
    where TMode : struct, Enum
    where TEvent : MirFrameEvent, new()
{
    /// <summary>Auto (0): the clock advances frames. Set (1): the clock leaves the frame alone.</summary>
    public TMode mode;

    /// <summary>Index of the next frame the clock shows.</summary>
    public int curFrame;

    private readonly Dictionary<string, Sprite[]> spritesList = new();

    /// <summary>Seconds between frames.</summary>
    private float playSpeed;

    /// <summary>Reading of <see cref="clock"/> at the last frame advance (or the last restart).</summary>
    private float lastPlayTime;

    /// <summary>The real-time clock as this animation reads it.</summary>
    private FrameClock clock;

    private Sprite[]? playedSprites;
    private Action<int>? actionFrame;
    private string? playingKey;
    private protected Dictionary<string, Vector2>? placementMap;
    private readonly Dictionary<string, TEvent> completeCall = new();
    private protected Vector2 parentAnchor;

    /// <summary>Where the parent goes while mirrored.</summary>
    private protected Vector2 fanAnchor;

    private bool start;

    /// <summary>A forced play holds the component: only forced plays get through until <see cref="Clear"/>.</summary>
    private bool force;

    /// <summary>The parent is mirrored.</summary>
    private bool fan;

    private TSelf Self => (TSelf)this;

    /// <summary>Multiplier of the offsets read from placement files.</summary>
    private protected abstract float PlacementScale { get; }

    /// <summary>Whether the mode is Set, in which the clock leaves the frame alone.</summary>
    private protected abstract bool InSetMode { get; }

    /// <summary>Whether a sequence is registered under the key; never under null.</summary>
    public bool HaveKey(string? key) => key is not null && spritesList.ContainsKey(key);

    public TSelf SetMode(TMode m)
    {
        mode = m;
        curFrame = 0;
        return Self;
    }

    /// <summary>Shows one sprite with its placement and reports <see cref="curFrame"/> to the frame callback.</summary>
    public TSelf SetSprite(Sprite sp)
    {
        EnsureStarted();
        ShowPlaced(sp);
        actionFrame?.Invoke(curFrame);
        return Self;
    }

    /// <summary>Uses the table as the placement offsets (shared, not copied); null is ignored.</summary>
    public TSelf SetPlacement(Dictionary<string, Vector2>? placement)
    {
        if (placement is not null)
        {
            placementMap = placement;
        }

        return Self;
    }

    /// <summary>
    /// Replaces the placement offsets with those read from the files, one per frame name (the later
    /// of two same-named files wins). A file whose first or second line is not a number fails the
    /// whole call with a <see cref="FormatException"/> and the previous offsets stay.
    /// </summary>
    public TSelf SetPlacement(TextAsset[] textArr)
    {
        placementMap = ReadPlacement(textArr);
        return Self;
    }

    /// <summary>Called with the index of every frame shown; null removes it.</summary>
    public TSelf OnFrame(Action<int>? frameAction)
    {
        actionFrame = frameAction;
        return Self;
    }

    /// <summary>Calls <paramref name="call"/> once, at the end of the next pass of <paramref name="key"/>; replaces any registration for the key.</summary>
    public TSelf OnComplete(Action call, string key) => Register(call, key, oneShot: true);

    /// <summary>Calls <paramref name="call"/> at the end of every pass of <paramref name="key"/>; replaces any registration for the key.</summary>
    public TSelf OnStepComplete(Action call, string key) => Register(call, key, oneShot: false);

    /// <summary>
    /// Mirrors the parent node (true) or restores it (false); repeating either changes nothing.
    /// Mirroring before the first run takes the parent's anchor now.
    /// </summary>
    public TSelf SetHorizontalFlipPic(bool fan)
    {
        if (fan && !this.fan)
        {
            EnsureStarted();
            MirrorParent(true);
        }
        else if (!fan && this.fan)
        {
            MirrorParent(false);
        }

        this.fan = fan;
        return Self;
    }

    /// <summary>
    /// Resets for reuse: forgets the sequences, restores the parent, stops the clock and releases a
    /// forced play. Placement, callbacks, the key last played, the frame index, interval and mode stay.
    /// </summary>
    public virtual TSelf Clear()
    {
        spritesList.Clear();
        SetHorizontalFlipPic(false);
        playedSprites = null;
        force = false;
        return Self;
    }

    protected override void Start() => EnsureStarted();

    /// <summary>The frame advance: no remainder is carried and no frames are skipped to catch up.</summary>
    protected override void FixedUpdate()
    {
        var now = clock.Read(Time.RealTimeSinceStartupAsDouble);
        if (!FrameClock.Reached(now, lastPlayTime, playSpeed))
        {
            return;
        }

        lastPlayTime = now;
        clock.Rebase(ref lastPlayTime);
        if (InSetMode || playedSprites is null)
        {
            return;
        }

        var shown = playedSprites[curFrame];
        actionFrame?.Invoke(curFrame);
        ShowPlaced(shown);
        curFrame++;

        // The frame callback may have cleared or replaced the sequence; the current one decides.
        if (playedSprites is null || curFrame < playedSprites.Length)
        {
            return;
        }

        if (playingKey is not null && completeCall.TryGetValue(playingKey, out var done))
        {
            if (done.del)
            {
                completeCall.Remove(playingKey);
            }

            done.a?.Invoke();
        }

        curFrame = 0;
    }

    /// <summary>Refuses the frame arrays that playback cannot show: none, empty, or with missing frames.</summary>
    private static void CheckFrames(Sprite[] sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        if (sprites.Length == 0)
        {
            throw new ArgumentException("a frame sequence needs at least one frame", nameof(sprites));
        }

        if (Array.IndexOf(sprites, null) is var missing and >= 0)
        {
            throw new ArgumentException($"frame {missing} of the sequence is missing", nameof(sprites));
        }
    }

    /// <summary>Registers the frames under the key, after removing "(Clone)" from their names when asked.</summary>
    private protected void StoreFrames(string key, Sprite[] sprites, bool clearClone)
    {
        CheckFrames(sprites);
        if (clearClone)
        {
            sprites.ClearClone();
        }

        spritesList[key] = sprites;
    }

    /// <summary>
    /// Starts clock-driven playback of the key, frame 0 at once. A held component ignores unforced
    /// plays entirely; with <paramref name="continuePlaying"/> the key already playing keeps running
    /// and only takes the new interval and hold flag.
    /// </summary>
    private protected TSelf StartPlaying(float speed, string? key, bool force, bool continuePlaying)
    {
        if (this.force && !force)
        {
            return Self;
        }

        this.force = force;
        EnsureStarted();
        playSpeed = speed;
        if (continuePlaying && string.Equals(key, playingKey, StringComparison.Ordinal))
        {
            return Self;
        }

        lastPlayTime = clock.Read(Time.RealTimeSinceStartupAsDouble);
        clock.Rebase(ref lastPlayTime);
        curFrame = 0;
        playedSprites = key is not null && spritesList.TryGetValue(key, out var frames) ? frames : null;
        if (playedSprites is not null)
        {
            SetSprite(playedSprites[0]);
        }

        playingKey = key;
        return Self;
    }

    /// <summary>
    /// Shows a frame of the key as it is (an index past the end shows the last frame): no placement,
    /// no callback. An unknown key, null among them, shows nothing.
    /// </summary>
    private protected TSelf ShowFrameOf(string? key, int frameIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frameIndex);
        EnsureStarted();
        if (key is not null && spritesList.TryGetValue(key, out var frames))
        {
            ShowDirect(frames[Math.Min(frameIndex, frames.Length - 1)]);
        }

        return Self;
    }

    private protected void EnsureStarted()
    {
        if (start)
        {
            return;
        }

        Initialise();
        start = true;
    }

    /// <summary>Takes the display, the own node and the parent, and records the parent's anchors.</summary>
    private protected abstract void Initialise();

    /// <summary>Shows the sprite with its placement offset (or at the parent's anchor when it has none).</summary>
    private protected abstract void ShowPlaced(Sprite sp);

    /// <summary>Shows the sprite without moving or resizing anything.</summary>
    private protected abstract void ShowDirect(Sprite sp);

    /// <summary>Gives the parent its mirrored scale and position, or its normal ones.</summary>
    private protected abstract void MirrorParent(bool mirrored);

    private TSelf Register(Action call, string key, bool oneShot)
    {
        ArgumentNullException.ThrowIfNull(call);
        ArgumentNullException.ThrowIfNull(key);
        completeCall[key] = new TEvent { a = call, del = oneShot };
        return Self;
    }

    /// <summary>
    /// Reads placement files: the resource name is the frame name; carriage returns are dropped, the
    /// text is split at line feeds, a file of fewer than two lines is skipped, and lines 1 and 2 are
    /// the rightward X and downward Y pixel offsets from the foot point, stored as (X, -Y) times the scale.
    /// </summary>
    private Dictionary<string, Vector2> ReadPlacement(TextAsset[] textArr)
    {
        ArgumentNullException.ThrowIfNull(textArr);
        var scale = PlacementScale;
        var table = new Dictionary<string, Vector2>();
        foreach (var file in textArr)
        {
            var lines = file.Text.Replace("\r", string.Empty).Split('\n');
            if (lines.Length < 2)
            {
                continue;
            }

            var x = ParseOffset(lines[0], file.Name);
            var y = ParseOffset(lines[1], file.Name);
            table[file.Name] = new Vector2(x * scale, -y * scale);
        }

        return table;
    }

    private static float ParseOffset(string line, string fileName)
    {
        if (float.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
        {
            return value;
        }

        throw new FormatException($"the placement file '{fileName}' holds '{line}' where a number is expected");
    }
}
