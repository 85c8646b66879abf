using MilkBrawl.Events;
using MilkBrawl.Settings;

namespace MilkBrawl.Engine.Loop;

/// <summary>
/// The engine loop: owns the clocks, input, random source, preference store and the current scene.
/// A host calls <see cref="Step"/> once per frame with the frame's duration; nothing else advances time.
///
/// Order within a frame: input → first-frame calls → physics steps (components, then systems) →
/// controls → frame calls → delayed calls → routines → systems → removals → scene change → store commit.
/// </summary>
public sealed class Runtime
{
    private string? _pendingScene;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Random = new GameRandom(options.Seed);
        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        Input = new Input { Source = options.Input ?? NoInput.Instance, IsMobile = options.IsMobile };
        Platform = options.Platform ?? new RecordingPlatform();
        Scenes = options.Scenes ?? new SceneRegistry();
        HasDisplay = options.HasDisplay;
        Settings = options.Settings ?? new GameSettings();
        AskLanguage = options.AskLanguage;
        Texts = new StringTable(options.Language ?? options.AskLanguage ?? Settings.Language);
        Input.InvertY = Settings.InvertY;
    }

    /// <summary>Every text a player sees, in the language in force.</summary>
    public StringTable Texts { get; }

    public Language Language => Texts.Language;

    /// <summary>The settings of this machine as they are now; the host keeps them and applies what is its own.</summary>
    public GameSettings Settings { get; private set; }

    /// <summary>Told after the settings changed (by the settings screen, or the host).</summary>
    public event Action<GameSettings>? SettingsChanged;

    /// <summary>Replaces the settings; a new language is put into force at once, on every label given by name.</summary>
    public void ChangeSettings(GameSettings settings)
    {
        if (settings == Settings) return;
        var before = Settings;
        Settings = settings;
        if (settings.InvertY != before.InvertY) Input.InvertY = settings.InvertY;
        // A language chosen for this run (a command-line choice) stands until the player picks one.
        if (settings.Language != before.Language) SetLanguage(settings.Language);
        SettingsChanged?.Invoke(settings);
    }

    /// <summary>The player picks a language: it is in force at once and kept, whatever this run started in.</summary>
    public void ChooseLanguage(Language language)
    {
        AskLanguage = null;
        ChangeSettings(Settings with { Language = language, LanguageChosen = true });
        SetLanguage(language);
    }

    /// <summary>Until the first start's question is answered, the language the main menu asks with; then none.</summary>
    public Language? AskLanguage { get; private set; }

    private void SetLanguage(Language language)
    {
        if (language == Texts.Language) return;
        Texts.Switch(language);
        DevLog.Trace($"language {language.Code()}");
        if (Scene is not { } scene) return;
        foreach (var l in scene.FindComponents<Label>(liveOnly: false))
            if (l.key != null) l.text = Texts[l.key];
        foreach (var l in scene.FindComponents<WorldLabel>(liveOnly: false))
            if (l.key != null) l.text = Texts[l.key];
        scene.Broadcast<IOnLanguageChanged>(static c => c.OnLanguageChanged(), "language changed");
    }

    public GameTime Time { get; } = new();
    public Input Input { get; }
    public GameRandom Random { get; }
    public IPreferenceStore Prefs { get; }
    public IPlatform Platform { get; }
    public SceneRegistry Scenes { get; }
    public Faults Faults { get; } = new();
    /// <summary>This frame's game events, for the host to read after <see cref="Step"/>.</summary>
    public GameEvents Events { get; } = new();
    public Audio Audio { get; } = new();
    /// <summary>By-name calls that found no method, each told once in the development log.</summary>
    internal HashSet<string> UnansweredCalls { get; } = new(StringComparer.Ordinal);
    public bool HasDisplay { get; }

    /// <summary>
    /// Set by a host whose frames nobody looks at (the headless run, the benches): work done only for the picture,
    /// such as turning labels to the camera, is skipped. Nothing the game decides depends on it.
    /// </summary>
    public bool Unseen { get; set; }

    /// <summary>The seed the runtime was made with.</summary>
    public int Seed => Random.Seed;

    public Scene? Scene { get; private set; }

    /// <summary>The scene that will replace the current one at the end of this frame, if any.</summary>
    public string? PendingScene => _pendingScene;

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// The least wall time between two commits at the end of frames (none: every frame that saved something).
    /// A store on disk flushes each commit to the disk twice (the file and its folder); a second's worth of saves
    /// made one commit costs a crash at most that second. A scene change and the quit commit at once.
    /// </summary>
    public TimeSpan CommitInterval { get; set; }

    /// <summary>The commit interval of a store on disk.</summary>
    public static readonly TimeSpan DiskCommitInterval = TimeSpan.FromSeconds(1);

    // When the last end-of-frame commit was tried (wall clock: it paces the disk, never the game).
    private long _lastCommit;
    private bool _committedOnce;

    /// <summary>
    /// How many battles on this machine have shown the controls help by themselves (the first few do). The desktop
    /// keeps it beside the volume; elsewhere it starts at 0.
    /// </summary>
    public int HelpBattles { get; set; }

    /// <summary>Where this game's replays are kept (the host knows the data folder); none lists nothing.</summary>
    public string? ReplayFolder { get; set; }

    /// <summary>A replay the player chose to watch, for the host to play after this frame.</summary>
    public string? ReplayRequested { get; private set; }

    public void RequestReplay(string path) => ReplayRequested = path;

    private readonly Dictionary<string, (string Code, string Reason)> _refusedReplays = new(StringComparer.Ordinal);

    /// <summary>The host found a replay it was asked to play unplayable past its head: the list shows it so from then on.</summary>
    public void RefuseReplay(string path, string code, string reason) => _refusedReplays[path] = (code, reason);

    /// <summary>How many replays the host refused so far (the list redraws when it grows).</summary>
    public int RefusedReplayCount => _refusedReplays.Count;

    public bool IsReplayRefused(string path, out string code, out string reason)
    {
        bool found = _refusedReplays.TryGetValue(path, out var r);
        (code, reason) = r;
        return found;
    }

    /// <summary>The host takes the request it is going to play.</summary>
    public string? TakeReplayRequest()
    {
        var r = ReplayRequested;
        ReplayRequested = null;
        return r;
    }

    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }

    /// <summary>Counts scene loads, for tools and tests.</summary>
    public int SceneLoads { get; private set; }

    /// <summary>
    /// Whether removed copies of templates are recycled for later copies (on by default). Off, every copy is built
    /// new: a recycled copy must play exactly as a new one, and a run with it off shows that it does.
    /// </summary>
    public bool RecycleCopies { get; set; } = true;

    public event Action<Scene>? SceneLoaded;

    /// <summary>A scene is about to be built: the clocks, the random source, the input and the profile are as it will find them.</summary>
    public event Action<string>? SceneStarting;

    /// <summary>The scene is about to end (replaced, or the game quits): its last frame is done.</summary>
    public event Action<Scene>? SceneEnding;

    /// <summary>A frame's calls are done, before a scene change it asked for.</summary>
    public event Action<Scene>? FrameDone;

    /// <summary>The host told the game that the window gained (true) or lost focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Asks for the scene of that name to replace the current one at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            DevLog.Warn($"scene \"{name}\" does not exist; staying in {Scene?.Name}");
            return;
        }
        _pendingScene = name;
    }

    /// <summary>Replaces the current scene at once (hosts use this for the first scene).</summary>
    public Scene LoadSceneNow(string name)
    {
        var builder = Scenes.Get(name);
        if (Scene != null)
        {
            SceneEnding?.Invoke(Scene);
            Scene.Unload();
            Prefs.Commit();
            // The menus that held the input went with their scene.
            Input.ReleaseAllHolds();
        }
        SceneStarting?.Invoke(name);
        var scene = new Scene(this, name);
        Scene = scene;
        builder(scene);
        scene.Begin();
        SceneLoads++;
        DevLog.Trace($"scene {name} loaded");
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Asks the game to quit at the end of this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs the quit calls and the final commit now (a closed window, say).</summary>
    public void Shutdown()
    {
        if (HasQuit) return;
        HasQuit = true;
        if (Scene != null) SceneEnding?.Invoke(Scene);
        Scene?.Broadcast<IOnQuit>(static q => q.OnQuit(), "quit");
        CommitPrefs();
        // The store reported the failure when it began; losing the changes for good is worth its own line.
        if (Prefs.IsDirty) DevLog.Warn("the last changes to the profile could not be saved before quitting");
    }

    /// <summary>Tells components that the window gained or lost focus.</summary>
    public void SetFocus(bool focused)
    {
        FocusChanged?.Invoke(focused);
        Scene?.Broadcast<IOnFocus>(q => q.OnFocusChanged(focused), "focus");
    }

    /// <summary>Opens a link through the platform, never through a shell; malformed links are refused.</summary>
    public bool OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048
            || !Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || uri.Scheme is not ("http" or "https" or "market")
            || url.Any(ch => char.IsControl(ch) || char.IsWhiteSpace(ch)))
        {
            DevLog.Warn($"refused to open a malformed link: {Sanitize(url)}");
            return false;
        }
        bool ok;
        try { ok = Platform.OpenUrl(uri); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            ok = false;
        }
        if (!ok) DevLog.Warn($"no program could open the link {url}");
        return ok;
    }

    private static string Sanitize(string? s) =>
        s == null ? "(none)" : new string(s.Take(200).Select(ch => char.IsControl(ch) ? '?' : ch).ToArray());

    /// <summary>Advances the game by one frame of the given duration in seconds.</summary>
    public void Step(double dt)
    {
        if (HasQuit) return;
        if (Scene == null) throw new InvalidOperationException("no scene loaded");
        Events.BeginFrame();
        Time.BeginFrame(dt);
        Input.BeginFrame(this);
        var scene = Scene;

        int steps = 0;
        while (Time.TakeStep())
        {
            Time.InPhysicsStep = true;
            try { scene.PhysicsStep(Time.PhysicsStep); }
            finally { Time.InPhysicsStep = false; }
            if (++steps >= Time.MaxStepsPerFrame)
            {
                Time.Accumulator = 0;
                break;
            }
        }

        scene.Frame();
        scene.EndOfFrame();
        FrameDone?.Invoke(scene);

        if (_pendingScene != null)
        {
            var name = _pendingScene;
            _pendingScene = null;
            LoadSceneNow(name);
        }
        if (QuitRequested) Shutdown();
        else CommitAtFrameEnd();
    }

    private void CommitAtFrameEnd()
    {
        if (!Prefs.IsDirty) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_committedOnce && System.Diagnostics.Stopwatch.GetElapsedTime(_lastCommit, now) < CommitInterval) return;
        _committedOnce = true;
        _lastCommit = now;
        Prefs.Commit();
    }

    private void CommitPrefs()
    {
        if (Prefs.IsDirty) Prefs.Commit();
    }
}
