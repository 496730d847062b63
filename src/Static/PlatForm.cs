/// <summary>The three kinds of platform the launcher and the logic module tell apart.</summary>
public enum PlatForm
{
    Android = 0,
    IOS = 1,
    PC = 2,
}
