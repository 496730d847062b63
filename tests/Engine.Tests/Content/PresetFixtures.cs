using System.Numerics;
using Engine.Content;
using Engine.Core;

namespace Engine.Tests.Content;

public enum Mood
{
    Calm,
    Angry,
}

[Serializable]
public sealed class Stat
{
    public string label = string.Empty;
    public int value;
}

/// <summary>A component with one field of every kind prefabs preset.</summary>
public sealed class Hero : Behaviour
{
    public int level;
    public long gold;
    public float speed;
    public double ratio;
    public string title = string.Empty;
    public bool brave;
    public char rank;
    public Vector2 aim;
    public Vector3 home;
    public Quaternion facing;
    public Color tint;
    public Color32 badge;
    public Mood mood;
    public int[] scores = [];
    public List<string> tags = new();
    public Dictionary<SceneObject, bool> toggles = new();
    public Dictionary<string, int> counts = new();
    public Stat stat = new();
    public Stat[] stats = [];
    public SceneObject? arm;
    public Transform? hand;
    public Hero? self;
    public TextAsset? note;

    // Set only by prefab presets, which the compiler cannot see.
#pragma warning disable CS0649
    [Serialized]
    private int secret;
#pragma warning restore CS0649

    public int Secret => secret;
}

/// <summary>A transform subtype with pose properties, as a layout rectangle has.</summary>
public sealed class Frame : Transform
{
    public Vector2 SizeDelta { get; set; }

    public Vector2 Pivot { get; set; }
}
