namespace Demo.Net;

/// <summary>Where the chat session stands, as the status line shows it.</summary>
public enum ChatStatus
{
    /// <summary>Opening the link and logging in.</summary>
    Connecting,

    /// <summary>Logged in: lines can be sent.</summary>
    Online,

    /// <summary>The link was lost or never came up; a reconnect is scheduled.</summary>
    Offline,
}
