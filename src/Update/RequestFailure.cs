using Engine.Web;

namespace ILRuntimeAdapter;

/// <summary>How a request failed: its error text, and its kind, which decides whether another update host may do better.</summary>
internal sealed record RequestFailure(string Text, RequestResult Kind, long Code)
{
    public static RequestFailure Of(TransferOperation request) => new(request.Error ?? request.Result.ToString(), request.Result, request.ResponseCode);

    /// <summary>Whether the network brought nothing usable (no answer, a cut or damaged transfer): another host may.</summary>
    public bool IsNetwork => Kind is RequestResult.ConnectionError or RequestResult.DataProcessingError;
}
