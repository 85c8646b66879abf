using System.Globalization;
using MilkBrawl.Scenes;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

GameVersion.BorrowParentConsole();
var error = LaunchOptions.Parse(args, out var options);
if (error != null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine("try --help");
    return 64;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine(GameVersion.Title);
    return 0;
}

if (DevelopmentTools.Refusal(options) is { } refused)
{
    Console.Error.WriteLine(refused);
    return 64;
}

#if !PLAYER_BUILD
if (options.Bench != null)
{
    if (!MilkBrawl.DevTools.Benches.TryGet(options.Bench, out var run) && !DesktopBenches.TryGet(options.Bench, options, out run))
    {
        Console.Error.WriteLine($"no benchmark named \"{options.Bench}\"; there are: {string.Join(", ", MilkBrawl.DevTools.Benches.All.Select(b => b.Name).Concat(DesktopBenches.Names))}");
        return 64;
    }
    return run(Console.Out);
}
#endif

var registry = DevelopmentTools.CreateRegistry();
if (options.Replay != null && options.Headless) return ReplayCheck.Run(options.Replay, registry, Console.Out, Console.Error);

string sceneName = options.Scene ?? GameScenes.StartScene(registry);
if (!registry.Contains(sceneName))
{
    Console.Error.WriteLine($"no scene named \"{sceneName}\"; there are: {string.Join(", ", registry.Names)}");
    return 64;
}

string dataDir;
try
{
    dataDir = FilePreferenceStore.ResolveFolder(options.DataDir);
}
catch (DataFolderUnknownException e)
{
    Console.Error.WriteLine(e.Message);
    return 3;
}
// From here on a signal to end is a close of the window: the quit calls run and the profile is committed.
using var signals = new ExitSignals();
// The log comes first: what the store finds in the profile (a damaged file, where it was kept) must be told.
// A quiet console: the log file gets every line, standard output only what --verbose asks for.
DevLog.ToConsole = options.Verbose;
DevLog.WarningsToConsole = true;
DevLog.OpenFile(Path.Combine(dataDir, "milkbrawl.log"));
FilePreferenceStore store;
try
{
    store = new FilePreferenceStore(dataDir);
}
catch (ProfileLockedException e)
{
    Console.Error.WriteLine(e.Message);
    return 3;
}
using var _ = store;

if (options.Headless)
{
    int ran = HeadlessRun.Run(options, registry, sceneName, store, () => signals.StopRequested, dataDir);
    return signals.StopRequested ? signals.ExitCode : ran;
}

if (DisplayProbe.WhyNoWindow() is { } noWindow)
{
    DevLog.Warn(noWindow);
    return DisplayProbe.NoWindow;
}

using var host = new DesktopHost(options, registry, store, settingsFolder: dataDir);
DevLog.Write($"language {host.Runtime.Language.Code()}{(options.Language != null ? " (for this run)" : "")}");
if (options.StartupTime)
    host.FirstFrameShown = () => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"first frame of \"{sceneName}\": {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start"));
host.StopRequested = () => signals.StopRequested;
int shown = host.Run(sceneName);
return signals.StopRequested ? signals.ExitCode : shown;
