using Platform.Diagnostics;

namespace Ky.Client.Services;

/// <summary>How a shared object tells its requests: each callback on its own, so one that throws is logged and the others still hear.</summary>
internal static class RequestCallback
{
    public static void Deliver(Action callback, string origin)
    {
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, origin + "a request's callback failed");
        }
    }
}
