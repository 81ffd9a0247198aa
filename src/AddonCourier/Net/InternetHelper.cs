using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Net;
using AddonCourier.Engine.Tasks;

namespace AddonCourier.Net;

/// <summary>
/// Tells whether the device is online by fetching one well-known address. Made on first use and
/// kept alive across screen sets, so a check started on the boot set still answers after it.
/// </summary>
public sealed class InternetHelper : Component
{
    private static readonly AppStatic<InternetHelper?> instance = new(null);
    private static readonly AppStatic<string> checkHost = new("www.google.com");
    private static readonly AppStatic<double> timeoutSeconds = new(5);

    /// <summary>
    /// Configured: the connectivity-check endpoint, a bare host name ("www.example.com", asked for
    /// over https) or, for tests and local setups, a full http or https address.
    /// </summary>
    public static string CheckHost
    {
        get => checkHost.Value;
        set => checkHost.Value = value;
    }

    /// <summary>
    /// Configured: how long a check waits for the endpoint before it counts as offline; a user
    /// waits for it, with the check's indicator up, after each press of an install button.
    /// </summary>
    public static double TimeoutSeconds
    {
        get => timeoutSeconds.Value;
        set => timeoutSeconds.Value = value;
    }

    public static InternetHelper Instance
    {
        get
        {
            Init();
            return instance.Value!;
        }
    }

    /// <summary>The address a check fetches, made from <see cref="CheckHost"/>.</summary>
    public static string CheckAddress =>
        CheckHost.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || CheckHost.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            ? CheckHost
            : $"https://{CheckHost}/";

    private static void Init()
    {
        if (instance.Value is { } current && !current.GameObject.IsDestroyed)
        {
            return;
        }

        // Kept alive: a check or download still running when its screen set unloads must still call back.
        var owner = World.Current.CreateObject("InternetHelper");
        World.Current.Sets.KeepAlive(owner);
        instance.Value = owner.AddComponent<InternetHelper>();
    }

    /// <summary>Starts one check; <paramref name="result"/> receives true when online, in a later frame.</summary>
    public void CheckInternetConnection(Action<bool>? result) => StartTask(CheckConnection(result));

    private IEnumerator<Wait> CheckConnection(Action<bool>? result)
    {
        var limit = TimeSpan.FromSeconds(TimeoutSeconds > 0 ? TimeoutSeconds : 5);
        var request = World.RequireService<HttpService>().Get(CheckAddress, new HttpOptions { Timeout = limit, ConnectTimeout = limit });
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
