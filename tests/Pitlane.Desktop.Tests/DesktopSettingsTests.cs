/*
 * Checks how DesktopSettings.Load merges its four sources and binds them to typed settings. Each
 * test writes JSON files into its own temporary folders and passes the environment as a
 * dictionary, so the real environment of the machine plays no part. The sources are merged key by
 * key: a later one replaces only the keys it names. A value that cannot be used falls back to the
 * default instead of stopping the load.
 */
using Pitlane.Desktop;

namespace Pitlane.Desktop.Tests;

public class DesktopSettingsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("pitlane-settings-").FullName;
    /// <summary>
    /// Reading the property creates the folder on first use and returns the same path afterwards,
    /// since CreateDirectory accepts an existing one. Files must therefore be written before Load,
    /// but no folder has to be prepared.
    /// </summary>
    private string Exe => Directory.CreateDirectory(Path.Combine(_root, "exe")).FullName;
    private string Data => Directory.CreateDirectory(Path.Combine(_root, "data")).FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Later_sources_win_appsettings_then_data_settings_then_environment_then_command_line()
    {
        File.WriteAllText(Path.Combine(Exe, "appsettings.json"),
            """{ "Window": { "Width": 600, "Height": 900, "VSync": true, "TargetFrameRate": 30 }, "Server": { "Url": "http://a", "Name": "exe" } }""");
        File.WriteAllText(Path.Combine(Data, "settings.json"), """{ "Window": { "Height": 1000, "ShadowMap": false, "ShadowMapSize": 2048 }, "Server": { "Url": "http://b" } }""");
        var env = new Dictionary<string, string?>
        {
            ["PITLANE__Window__VSync"] = "false",
            ["PITLANE__Server__Url"] = "http://c",
            ["OTHER__Window__Width"] = "1", // not ours
        };
        var s = DesktopSettings.Load(Exe, Data, new[] { "--Server:Url=http://d", "--Window:TargetFrameRate", "144" }, env);

        // Each value shows its last writer: width 600 from appsettings, height 1000 from the data
        // settings over 900, VSync false from the environment, and frame rate 144 from the command
        // line over 30.
        Assert.Equal(new WindowSettings(600, 1000, false, 144, ShadowMap: false, ShadowMapSize: 2048), s.Window);
        Assert.Equal("http://d", s.Configuration["Server:Url"]);
        // Name is set only in the first file and survives although three later sources replace Url
        // beside it, so sections are merged and not replaced whole.
        Assert.Equal("exe", s.Configuration["Server:Name"]);
    }

    [Fact]
    public void Missing_files_give_the_defaults_and_bad_values_fall_back_to_them()
    {
        var defaults = DesktopSettings.Load(Exe, Data, Array.Empty<string>(), new Dictionary<string, string?>());
        Assert.Equal(new WindowSettings(540, 960, true, 60, ShadowMap: true, ShadowMapSize: 1024), defaults.Window);

        // Covers text where a number or a boolean belongs as well as numbers out of range: -5,
        // 99999 and a shadow map of 100.
        var bad = DesktopSettings.Load(Exe, Data, new[] { "--Window:Width=wide", "--Window:Height=-5", "--Window:VSync=maybe", "--Window:TargetFrameRate=99999",
            "--Window:ShadowMap=soft", "--Window:ShadowMapSize=100" }, new Dictionary<string, string?>());
        Assert.Equal(new WindowSettings(540, 960, true, 60), bad.Window);
    }

    [Fact]
    public void The_backend_and_online_sections_bind_with_bad_and_empty_values_keeping_the_defaults()
    {
        File.WriteAllText(Path.Combine(Exe, "appsettings.json"),
            """{ "Online": { "WalletAddress": "http://wallet.test", "ProductName": "Garage", "ProbeAddress": "" } }""");
        var s = DesktopSettings.Load(Exe, Data, ["--Backend:Address=http://remote.test", "--Backend:Embedded=nope"], new Dictionary<string, string?>());
        // The unusable Embedded value keeps its default of true without costing the valid Address
        // in the same section.
        Assert.Equal(new BackendSettings { Address = "http://remote.test", Embedded = true }, s.Backend);

        // The object passed in supplies the starting values, and the section then overrides those
        // it sets. The empty ProbeAddress ends up as null.
        var online = SettingsSection.Bind(s.Configuration, "Online", new Pitlane.Platform.OnlineSettings { BackendAddress = "http://b" });
        Assert.Equal("http://wallet.test", online.EffectiveWalletAddress);
        Assert.Equal("Garage", online.ProductName);
        Assert.Null(online.ProbeAddress);
        Assert.Equal("pitlane-local", online.WalletApiKey);

        var off = DesktopSettings.Load(Exe, Data, ["--Backend:Embedded=false"], new Dictionary<string, string?>());
        Assert.False(off.Backend.Embedded);
    }
}
