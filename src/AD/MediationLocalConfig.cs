/// <summary>
/// The mediation layer's local configuration, handed to it unchanged at initialisation. The real text
/// is produced enciphered by the ad service's tools for the game's account; this placeholder has its
/// shape (a cipher number and an enciphered message) and asks for no ad networks.
/// </summary>
public static class MediationLocalConfig
{
    public const string CONFIG_JSON_STR = "{\"cipher\":0,\"message\":\"\"}";
}
