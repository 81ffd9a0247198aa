/*
 * Checks that folders redirected on the command line reach the services EngineServices registers
 * in a world. The folders are resolved first, Register then builds the services from them, and the
 * test reads the paths back from the settings store and the HTTP service.
 */
using System.Collections;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.IO;
using AddonCourier.Engine.Net;
using AddonCourier.Engine.Settings;
using AddonCourier.TestSupport;

namespace AddonCourier.Engine.Tests.IO;

public sealed class EngineServicesTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void RedirectedFoldersCarryThroughToTheServices()
    {
        var host = new HeadlessHost();
        var folders = AppFolders.FromEnvironment(AppFolders.DefaultPackageId, ["--config-dir", temp.Combine("cfg"), "--content-dir", temp.Combine("assets")], new Hashtable());
        EngineServices.Register(host.World, folders);
        // Declared with using so that the service is disposed before the temp folder goes.
        using var http = host.World.RequireService<HttpService>();

        Assert.Same(folders, host.World.RequireService<AppFolders>());
        Assert.Equal(temp.Combine("cfg", SettingsStore.FileName), host.World.RequireService<SettingsStore>().FilePath);
        Assert.Equal(temp.Combine("assets"), http.ContentFolder);
    }
}
