using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// Click feedback for a button: the shared click sound, a short scale punch, no second click until
/// the punch is over, and then the preset objects of <see cref="dic"/> shown or hidden.
/// </summary>
public class BtnClickEvent : Behaviour
{
    private const string SoundObjectName = "ClickSoundObj";
    private const float PunchSeconds = 0.05f;
    private static readonly Vector3 PunchAmount = new(0.1f, 0.1f, 0.1f);

    /// <summary>Objects to set active (true) or inactive (false) after each click.</summary>
    public Dictionary<SceneObject, bool> dic = new();

    public AudioClip? clickSound;

    private Button button = null!;
    private Vector3 scale;

    /// <summary>The one sound player all click buttons share; it goes away with its scene.</summary>
    private static SoundPlayer? audio
    {
        get => ComponentSlot<SoundPlayer>.Of(EngineContext.Current).Value;
        set => ComponentSlot<SoundPlayer>.Of(EngineContext.Current).Value = value;
    }

    protected override void Awake()
    {
        button = GetComponent<Button>() ?? SceneObject.AddComponent<Button>();
        scale = Transform.LocalScale;
        SharedPlayer();
        button.OnClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        button.Enabled = false;
        if (clickSound is not null)
        {
            // A button kept across a scene change outlives the player; it makes a new one rather than fail.
            var player = SharedPlayer();
            player.Clip = clickSound;
            player.Play();
        }

        Transform.PunchScale(PunchAmount, PunchSeconds, 10, 1f).OnComplete(AfterPunch);
    }

    private void AfterPunch()
    {
        Transform.LocalScale = scale;
        button.Enabled = true;
        foreach (var (obj, active) in dic)
        {
            if (IsAlive(obj))
            {
                obj.SetActive(active);
            }
        }
    }

    private SoundPlayer SharedPlayer()
    {
        if (IsAlive(audio))
        {
            return audio!;
        }

        var player = new SceneObject(SoundObjectName).AddComponent<SoundPlayer>();
        player.Clip = clickSound;
        player.PlayOnStart = false;
        player.Loop = false;
        audio = player;
        return player;
    }
}
