namespace Engine.Web;

/// <summary>A failed transfer, carrying how it failed and the text the request reports.</summary>
internal sealed class TransferException(RequestResult result, string message, long responseCode = 0) : Exception(message)
{
    public RequestResult Result => result;

    public long ResponseCode => responseCode;
}
