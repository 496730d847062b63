using Engine.Core;

/// <summary>
/// The names of a character's animations in its skeletal animation data, preset on the character's
/// object; the game logic reads them to choose what the skeletal animation plays.
/// </summary>
public class SpineAnimaCollection : Behaviour
{
    public string? walk;
    public string? run;
    public string? idle;
    public string? atk;
    public string? magic;
    public string? archer;
    public string? hit;
    public string? dead;
    public string? fly;
    public string? flyIdle;
    public string[]? skills;
}
