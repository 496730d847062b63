using System.Numerics;
using Engine.Core;
using Engine.Packages;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// A flip-book of one sequence of sprites at a number of frames per second on the game clock, shown
/// on the object's interface image (on an interface object) or its sprite display (in the world),
/// looping or holding the last frame, with callbacks on chosen frames. A world animation that no
/// camera sees does not change frames unless a frame callback is pending.
/// </summary>
public class SrcAnimator : Behaviour
{
    private const string NoFramesWarning = "frame img length is 0,so this event is happened now";

    private Image? image;
    private SpriteRenderer? render;
    private Sprite[]? clips;
    private int clipsCount;
    private bool loop = true;

    /// <summary>Seconds per frame.</summary>
    public float speedTime;

    /// <summary>Folder of the built-in resources whose sprites play when the component is created.</summary>
    public string? path;

    private readonly Dictionary<int, EventFrame> keyFramePool = new();
    private bool inited;

    /// <summary>Interface objects count as always visible; world ones follow their display's visibility.</summary>
    private bool visible;

    /// <summary>Index of the next frame to show.</summary>
    private int curFrame;

    /// <summary>Reading of <see cref="clock"/> at the last frame change.</summary>
    private float lastTime;

    /// <summary>The game clock (seconds since the scene finished loading, scaled) as this animator reads it.</summary>
    private FrameClock clock;

    /// <summary>
    /// Installs a new sequence and shows its first frame; <paramref name="speed"/> is in frames per
    /// second (0: one pass per second). The callbacks of the previous sequence are dropped unfired.
    /// A null or empty sequence stops the animator.
    /// </summary>
    public SrcAnimator SetClips(IEnumerable<Sprite>? clips, int speed = 0, bool loop = true)
    {
        InitState();
        clipsCount = 0;
        if (clips is null || !clips.Any())
        {
            this.clips = null;
            keyFramePool.Clear();
            return this;
        }

        this.clips = clips.ToArray();
        clipsCount = this.clips.Length;
        if (clipsCount < 1)
        {
            Logger.Error("clips length is 0");
        }
        else
        {
            Show(this.clips[0]);
        }

        if (speed == 0)
        {
            speed = clipsCount;
        }

        speedTime = 1f / speed;
        this.loop = loop;
        keyFramePool.Clear();
        curFrame = 0;
        return this;
    }

    /// <summary>Sets the rate in frames per second.</summary>
    public SrcAnimator SetSpeed(float secFrame)
    {
        speedTime = 1f / secFrame;
        return this;
    }

    public void Loop(bool loop) => this.loop = loop;

    /// <summary>Sets the resource folder; only an initialisation that has not run yet reads it.</summary>
    public SrcAnimator SetPath(string path)
    {
        this.path = path;
        return this;
    }

    /// <summary>
    /// Attaches a callback to a frame index (one-shot with <paramref name="endDel"/>); a callback
    /// already there fires at once and is replaced. Without frames the callback runs at once.
    /// </summary>
    public void OnEvent(int frameCnt, Action? a, bool endDel = true)
    {
        if (clipsCount < 1)
        {
            FireNow(a);
            return;
        }

        if (keyFramePool.Remove(frameCnt, out var earlier))
        {
            earlier.Invoke();
        }

        keyFramePool[frameCnt] = EventFrame.Get(a, endDel);
    }

    /// <summary>Attaches a callback to the last frame.</summary>
    public void OnComplete(Action? a, bool endDel = true) => OnEvent(clipsCount - 1, a, endDel);

    /// <summary>Attaches a callback to the middle frame; with two frames or fewer it runs at once.</summary>
    public void OnHalf(Action? a, bool endDel = true)
    {
        if (clipsCount > 2)
        {
            OnEvent(clipsCount / 2, a, endDel);
        }
        else
        {
            FireNow(a);
        }
    }

    /// <summary>Gives the image its sprite's pixel size, and the display's node a uniform scale.</summary>
    public SrcAnimator setNativeSize(int rate = 1) => setNativeSize(new Vector3(rate));

    /// <summary>Gives the image its sprite's pixel size, and the display's node the given scale.</summary>
    public SrcAnimator setNativeSize(Vector3 size)
    {
        if (image is not null)
        {
            image.SetNativeSize();
            image.Transform.LocalScale = size;
        }

        if (render is not null)
        {
            Transform.LocalScale = size;
        }

        return this;
    }

    protected override void Awake() => InitState();

    protected override void LateUpdate()
    {
        if (!visible && keyFramePool.Count == 0)
        {
            return;
        }

        if (clips is null || clipsCount < 1)
        {
            return;
        }

        var now = clock.Read(Time.SceneTimeAsDouble);
        if (!FrameClock.Reached(now, lastTime, speedTime))
        {
            return;
        }

        lastTime = now;
        clock.Rebase(ref lastTime);
        Show(clips[curFrame]);
        if (keyFramePool.TryGetValue(curFrame, out var record) && record.Invoke())
        {
            // The callback may have installed a new record on this frame; only the fired one goes.
            if (keyFramePool.TryGetValue(curFrame, out var stored) && stored == record)
            {
                keyFramePool.Remove(curFrame);
            }
        }

        if (curFrame < clipsCount - 1)
        {
            curFrame++;
        }
        else if (loop)
        {
            curFrame = 0;
        }
    }

    protected override void OnBecameVisible() => visible = true;

    protected override void OnBecameInvisible() => visible = false;

    protected override void OnDestroy() => keyFramePool.Clear();

    private void InitState()
    {
        if (inited)
        {
            return;
        }

        inited = true;
        if (Transform is RectTransform)
        {
            image = GetComponent<Image>() ?? SceneObject.AddComponent<Image>();
            visible = true;
        }
        else
        {
            render = GetComponent<SpriteRenderer>() ?? SceneObject.AddComponent<SpriteRenderer>();
        }

        if (!string.IsNullOrEmpty(path))
        {
            // Two passes a second, looping.
            var sprites = BuiltInResources.Current.LoadAll<Sprite>(path);
            SetClips(sprites, 2 * sprites.Length, true);
        }
    }

    private void Show(Sprite sprite)
    {
        if (image is not null)
        {
            image.Sprite = sprite;
        }

        if (render is not null)
        {
            render.Sprite = sprite;
        }
    }

    private static void FireNow(Action? a)
    {
        Logger.Warning(NoFramesWarning);
        a?.Invoke();
    }
}
