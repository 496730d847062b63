/// <summary>The role the player picked, as the game logic hands it to the account library.</summary>
public sealed class RoleInfo
{
    public string ServerID = string.Empty;
    public string RoleID = string.Empty;
    public string SdkUID = string.Empty;
    public string ChannelID = string.Empty;
}
