/*
 * Runs the game from checked options to an exit code. Run parses the automation script, creates
 * the runtime, sets up network, audio and input, then registers the content and loads the first
 * scene. Only after that does it attach the status writer, bot and automation driver and hand
 * control to the headless or windowed host, which blocks until the game ends and supplies the exit
 * code. The finally block releases what was created, whichever way the run ends.
 */
using Rotfall.Automation;
using Rotfall.Bots;
using Rotfall.Game;
using Rotfall.Game.Content.Gallery;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Hosting;
using Rotfall.Platform.Input;
using Rotfall.Platform.Networking;
using Rotfall.Platform.UI;
using Rotfall.Relay;

namespace Rotfall.Launch;

/// <summary>Builds the runtime the command line asked for and runs it in a window or headless.</summary>
public static class GameLauncher
{
    public static int Run(LaunchOptions options)
    {
        AutomationScript? auto = null;
        // The script is parsed before anything is created, so a bad one exits without a runtime or
        // relay to clean up.
        if (options.Auto != null && (auto = AutomationScript.Parse(options.Auto, out var autoError)) == null)
        {
            Console.Error.WriteLine(autoError);
            return CommandLine.UsageError;
        }
        var prefsDir = options.PreferencesDirectory ?? PlatformPaths.DefaultPreferencesDirectory();
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            PreferencesDirectory = prefsDir,
            Headless = options.Headless,
            VirtualTime = false,
        });
        StatusWriter? status = null;
        RelayServer? relay = null;
        try
        {
            // Called inside the try so that a relay hosted here is disposed even if a later step
            // throws.
            relay = ConfigureNetwork(runtime, options);
            AudioSystem.Install(runtime, new AudioOptions { DisableDevice = options.Headless });
            InputSystem.Of(runtime);
            using (runtime.Enter())
            {
                GameContent.Register(runtime);
                GalleryScene.Register(runtime, widgetPanel: _ => WidgetGallery.BuildOnNewCanvas(runtime));
                var first = options.Scene ?? GameContent.FirstScene;
                // Names can be checked only after both Register calls have added their scenes.
                if (!runtime.Scenes.Has(first))
                {
                    Console.Error.WriteLine($"Unknown scene '{first}'. Scenes: {string.Join(", ", runtime.Scenes.Names)}");
                    runtime.Dispose();
                    return CommandLine.UsageError;
                }
                runtime.Scenes.Load(first);
            }
            if (options.StatusFile != null) status = new StatusWriter(runtime, options.StatusFile);
            // Hooks the game's fields into each status line; without a status file nothing is
            // added and AfterFrame below stays null.
            status?.Contributors.Add(GameStatus.Contribute);
            if (options.Bot) FightBot.Attach(runtime);
            if (auto != null) AutomationDriver.Attach(runtime, auto);
            var host = new HostOptions
            {
                QuitAfter = options.QuitAfter,
                Screenshots = options.Screenshots,
                AfterFrame = status == null ? null : status.AfterFrame,
            };
            runtime.Log.Info($"Rotfall starting ({(options.Headless ? "headless" : "windowed")}), preferences in {prefsDir}");
            var code = options.Headless ? HeadlessHost.Run(runtime, host) : WindowedHost.Run(runtime, host);
            return code;
        }
        finally
        {
            // The runtime goes first, while the relay its client may be connected to still exists.
            // The other two are null when the run ended before they were created.
            runtime.Dispose();
            status?.Dispose();
            relay?.Dispose();
        }
    }

    /// <summary>Points the client at --server, or at the default address with a relay hosted here when none runs.</summary>
    private static RelayServer? ConfigureNetwork(Runtime runtime, LaunchOptions options)
    {
        var host = ServerAddress.DefaultHost;
        var port = ServerAddress.DefaultPort;
        RelayServer? relay = null;
        // The result is ignored because CommandLine.Parse has already refused text that TryParse
        // rejects; options built elsewhere must keep that rule. A given server also means no relay
        // is hosted here.
        if (options.Server != null) ServerAddress.TryParse(options.Server, out host, out port);
        else relay = EmbeddedRelay.StartIfFree(port, runtime.Log.Info);
        var settings = NetworkClient.Of(runtime).Settings;
        settings.Host = host;
        settings.Port = port;
        return relay;
    }
}
