/*
 * Turns each engine callback it overrides into one line of text in a list, so a test can compare
 * the order of calls with an expected list.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A behaviour that writes every moment it sees into a shared journal.</summary>
public class MomentRecorder : Behaviour
{
    public List<string> Journal = new();

    public string Label = "";

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void OnDisable() => Note("OnDisable");

    protected override void Start() => Note("Start");

    protected override void Update() => Note("Update");

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void OnDestroy() => Note("OnDestroy");

    protected override void OnApplicationFocus(bool hasFocus) => Note("Focus:" + hasFocus);

    protected override void OnApplicationQuit() => Note("Quit");

    /// <summary>
    /// With an empty Label the entry is the bare moment, such as "Update"; with Label "a" it
    /// becomes "a.Update", which tells recorders apart in one list.
    /// </summary>
    private void Note(string moment) => Journal.Add(Label.Length == 0 ? moment : Label + "." + moment);
}
