using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Demo.World;

/// <summary>
/// The hero: walks where the joystick (or, on a desktop, the arrow keys and WASD) points, at
/// <see cref="speed"/> units a second, sliding along what blocks it; faces one of eight directions;
/// plays its idle, walk and attack sequences; and reports every finished swing.
/// </summary>
public sealed class HeroController : Behaviour
{
    private const float IdleFrameSeconds = 0.18f;
    private const float WalkFrameSeconds = 0.09f;
    private const float AttackFrameSeconds = 0.06f;
    private const float DeadZone = 0.1f;

    public string sheetPath = "hero_p/hero.png";
    public string placementPath = "hero_p/placements";
    public MirAnimation? animation;
    public float speed = 2.4f;

    private MapView? map;
    private Vector2 stick;
    private Vector2Int facing = new(0, -1);
    private bool attacking;

    /// <summary>A swing has finished.</summary>
    public event Action? Swung;

    public bool IsAttacking => attacking;

    public Vector2Int FacingDirection => facing;

    /// <summary>
    /// Loads the frames and puts the hero at <paramref name="position"/>. The frames are started while
    /// the hero still stands at the world's origin: the animation records its foot point's position
    /// once and writes it back when it mirrors, so that point must be the hero's own origin.
    /// </summary>
    public bool Spawn(MapView walkable, Vector3 position)
    {
        map = walkable;
        var frames = animation ?? throw new InvalidOperationException("the hero has no frame animation");
        if (!HeroFrames.Load(frames, sheetPath, placementPath))
        {
            Logger.Error($"The hero's frames cannot be loaded from {sheetPath} and {placementPath}");
            return false;
        }

        Transform.Position = Vector3.Zero;
        Show("idle", IdleFrameSeconds, restart: true);
        Transform.Position = position;
        return true;
    }

    /// <summary>The joystick's direction (unit length, or zero when let go).</summary>
    public void Steer(Vector2 direction) => stick = direction;

    /// <summary>Starts a swing unless one is under way; false when it was.</summary>
    public bool Attack()
    {
        if (attacking || animation is null)
        {
            return false;
        }

        attacking = true;
        var key = Show("attack", AttackFrameSeconds, restart: true);
        animation.OnComplete(() =>
        {
            attacking = false;
            Show("idle", IdleFrameSeconds, restart: true);
            Swung?.Invoke();
        }, key);
        return true;
    }

    protected override void Update()
    {
        if (animation is null || map is null || attacking)
        {
            return;
        }

        var direction = stick.LengthSquared() > DeadZone * DeadZone ? stick : Keys();
        if (direction.LengthSquared() <= DeadZone * DeadZone)
        {
            Show("idle", IdleFrameSeconds, restart: false);
            return;
        }

        var angle = MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI;
        facing = MoveStickExtend_.AngleSpliter(angle < 0 ? angle + 360 : angle);
        Walk(Vector2.Normalize(direction) * speed * Time.DeltaTime);
        Show("walk", WalkFrameSeconds, restart: false);
    }

    /// <summary>Moves by the step where the map allows, each axis on its own so the hero slides along walls.</summary>
    private void Walk(Vector2 step)
    {
        var position = Transform.Position;
        var alongX = position + new Vector3(step.X, 0, 0);
        if (map!.IsWalkable(alongX))
        {
            position = alongX;
        }

        var alongY = position + new Vector3(0, step.Y, 0);
        if (map.IsWalkable(alongY))
        {
            position = alongY;
        }

        Transform.Position = position;
    }

    /// <summary>Plays the action in the facing direction (mirrored for the west); returns the sequence's key.</summary>
    private string Show(string action, float frameSeconds, bool restart)
    {
        var (drawn, mirrored) = Facing.Of(facing);
        var key = Facing.Key(action, drawn);
        animation!.Play(frameSeconds, key, force: false, continuePlaying: !restart);
        animation.SetHorizontalFlipPic(mirrored);
        return key;
    }

    private static Vector2 Keys()
    {
        var x = (Input.GetKey(Key.Right) || Input.GetKey(Key.D) ? 1 : 0) - (Input.GetKey(Key.Left) || Input.GetKey(Key.A) ? 1 : 0);
        var y = (Input.GetKey(Key.Up) || Input.GetKey(Key.W) ? 1 : 0) - (Input.GetKey(Key.Down) || Input.GetKey(Key.S) ? 1 : 0);
        return new Vector2(x, y);
    }
}
