namespace AddonCourier.Tests.Support;

/// <summary>How far an <see cref="AppRig"/> brings the app before a test takes over.</summary>
internal enum RigStart
{
    /// <summary>The device stand-ins and the scripted ad networks as services; the test builds the ads object (<see cref="AppRig.BuildAds"/>).</summary>
    Ads,

    /// <summary>The app's services through its composition root, on a copy of the shipped content whose addon is a small test file; no screen set opened, and the start's log lines cleared.</summary>
    Services,

    /// <summary>The app's services through its composition root on the shipped content (AdMob off, no connection), and the main set behind a stand-in for what the boot set leaves.</summary>
    MainSet,

    /// <summary>As <see cref="MainSet"/>, but through the real boot set, up to the policy screen.</summary>
    Boot,

    /// <summary>The whole program through its composition root, with scripted ad networks, up to the policy screen taking touches.</summary>
    Program,
}
