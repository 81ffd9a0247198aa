using AddonCourier.Engine.Core;
using AddonCourier.Engine.Net;
using AddonCourier.Engine.Tasks;

namespace AddonCourier.Net;

/// <summary>
/// Decides whether the device is online by fetching one well-known address. Created on first use in
/// the active screen set and destroyed with it; a check whose object is destroyed first never calls back.
/// </summary>
public sealed class InternetHelper : Component
{
    private static InternetHelper? instance;

    /// <summary>Configured: the address checked, a bare host name or a full address.</summary>
    internal static string endpoint = "www.google.com";

    /// <summary>The helper, created first when needed.</summary>
    public static InternetHelper Instance
    {
        get
        {
            Init();
            return instance!;
        }
    }

    /// <summary>Starts one check; <paramref name="result"/> receives the answer on a later frame.</summary>
    public void CheckInternetConnection(Action<bool>? result) => StartTask(Check(result));

    private static void Init()
    {
        if (instance is not null && !instance.GameObject.IsDestroyed)
        {
            return;
        }

        instance = World.Current.CreateObject(nameof(InternetHelper)).AddComponent<InternetHelper>();
    }

    private IEnumerator<Wait> Check(Action<bool>? result)
    {
        var http = World.GetService<HttpService>();
        if (http is null)
        {
            yield return Wait.NextFrame;
            World.Log.Error("CheckConnection: Error: no HTTP service");
            result?.Invoke(false);
            yield break;
        }

        // A bare host name means the web site, not a file of the content folder.
        var url = endpoint.Contains("://", StringComparison.Ordinal) ? endpoint : "https://" + endpoint;
        using var request = http.Get(url);
        yield return Wait.Until(() => request.IsDone);
        bool online;
        switch (request.Result)
        {
            case HttpResult.Success:
                World.Log.Info("CheckConnection:\nReceived " + request.Text);
                online = true;
                break;
            case HttpResult.ProtocolError:
                World.Log.Error("CheckConnection: HTTP Error: " + request.Error);
                online = false;
                break;
            default:
                World.Log.Error("CheckConnection: Error: " + request.Error);
                online = false;
                break;
        }

        result?.Invoke(online);
    }
}
