using System.Numerics;
using System.Text.Json;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// The replay viewer: a level drawn as in a run with one to four ghosts driving it together, each in its colour with its
/// nickname, a scrub bar with the checkpoints, pause, frame steps, speeds from 0.25× to 4×, and a camera that follows a
/// ghost or frames them all. The ghosts play in the engine's fixed steps (the speed is the time scale), so they stay
/// together step for step; scrubbing seeks them all. Keys: Space pause, ←/→ a step (paused) or 2 s, ↑/↓ speed, C the next
/// ghost, F frame all, Home/End, Tab and Enter the buttons, Escape back. Gamepad: A pause, LB/RB a step or 2 s, the
/// triggers 2 s, the left stick up/down speed, Y next ghost, X frame all, B back. The mouse clicks and drags the bar and clicks the buttons.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    public const string SceneName = "Replay";
    public const string PreviewScene = "replay.preview";
    public const int MaxGhosts = 4;
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    /// <summary>The ghosts' colours, in order: the first is the player's own when it is among them.</summary>
    public static readonly Color[] Colours = [new(1f, 0.78f, 0.2f), new(0.36f, 0.74f, 1f), new(1f, 0.42f, 0.5f), new(0.5f, 0.9f, 0.45f)];

    /// <summary>One ghost to show.</summary>
    public sealed record Entry(string nick, GhostFile file, string? outfit = null, string? headgear = null, string? livery = null);

    private static (string level, IReadOnlyList<Entry> ghosts, string backScene, bool framingAll)? _pending;

    public readonly List<GhostVehiclePlayer> ghosts = new();
    public readonly List<Entry> entries = new();
    public string level = "";
    public LevelData? data;

    /// <summary>The step shown: how many physics steps into the rides.</summary>
    public long step { get; private set; }

    public bool paused { get; private set; }

    public int speedIndex { get; private set; } = 2;

    /// <summary>The ghost the camera follows; −1 frames them all.</summary>
    public int followed { get; private set; }

    /// <summary>Where "back" goes.</summary>
    public string backScene = "Main";

    /// <summary>The length of the longest ride, in steps (the scrub bar's end).</summary>
    public long totalSteps => ghosts.Count == 0 ? 0 : ghosts.Max(g => g.timeline.EndStep);

    private readonly HudPainter _painter = new();
    private CameraScript? _camera;
    private Rect _bar;
    private bool _dragging;
    private int _focus = -1;
    private readonly List<(Rect rect, Action action)> _buttons = new();
    private long[][] _marks = [];
    private int _stick;
    private int _trigger;

    private static ReplayViewer? _current;

    /// <summary>The open viewer, if any (never one of a host that has gone).</summary>
    public static ReplayViewer? Current => _current is null || _current == null ? null : _current;

    /// <summary>Registers the viewer's scene and its preview (the shipped rivals of forest01).</summary>
    public static void Register()
    {
        SceneManager.Register(new SceneDefinition(SceneName, _ => Build(_pending)));
        SceneManager.Register(new SceneDefinition(PreviewScene, _ => Build(("forest01", RivalEntries("forest01", MaxGhosts), "Main", true))));
    }

    /// <summary>Opens the viewer on <paramref name="levelId"/> with up to four ghosts; "back" loads <paramref name="back"/>.</summary>
    public static void Open(string levelId, IReadOnlyList<Entry> shown, string back = "Main")
    {
        _pending = (levelId, shown.Take(MaxGhosts).ToList(), back, false);
        SceneLoader.Instance.LoadScene(SceneName);
    }

    /// <summary>The shipped rivals' rides on a level (content/rivals), for the preview and tests.</summary>
    public static List<Entry> RivalEntries(string levelId, int count)
    {
        var found = new List<Entry>();
        var folder = Resources.ContentPath("rivals");
        if (!Directory.Exists(folder))
        {
            return found;
        }
        foreach (var json in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(json));
            var nick = document.RootElement.GetProperty("nick").GetString() ?? "?";
            foreach (var ride in document.RootElement.GetProperty("rides").EnumerateArray())
            {
                if (ride.GetProperty("level").GetString() != levelId || found.Count >= count)
                {
                    continue;
                }
                var path = Path.Combine(folder, Path.GetFileName(ride.GetProperty("ghost").GetString() ?? ""));
                if (File.Exists(path) && GhostFile.Parse(File.ReadAllBytes(path)) is { Valid: true } file)
                {
                    string? Style(string name) => ride.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
                    found.Add(new Entry(nick, file, Style("outfit"), Style("headgear"), Style("livery")));
                }
            }
        }
        return found;
    }

    private static void Build((string level, IReadOnlyList<Entry> ghosts, string backScene, bool framingAll)? request)
    {
        if (request is not { } r || LevelFiles.Load(r.level) is not { } levelData)
        {
            Debug.LogError("Replay: nothing to show (no level or no ghosts given).");
            return;
        }
        var manager = LevelSceneBuilder.Build(levelData);
        // The level without its run: no vehicle, coins or HUD.
        var camera = manager.cameraObject;
        manager.Enabled = false;
        EngineObject.Destroy(manager);
        var viewer = new GameObject("Replay").AddComponent<ReplayViewer>();
        viewer.level = r.level;
        viewer.data = levelData;
        viewer.backScene = r.backScene;
        viewer.followed = r.framingAll ? -1 : 0;
        viewer._camera = camera?.GetComponent<CameraScript>();
        viewer.entries.AddRange(r.ghosts);
    }

    protected override void Awake() => _current = this;

    protected override void Start()
    {
        RunPhysics.SetGravity(data is null ? new Vector2(0, -9.81f) : new Vector2(data.gravity[0], data.gravity[1]));
        var start = data is null ? Vector3.Zero : new Vector3(data.startPosition[0], data.startPosition[1], 0);
        var built = new List<Entry>();
        foreach (var entry in entries)
        {
            var template = VehicleDescriptor.Load(entry.file.Vehicle!)?.vehicle;
            if (template is null)
            {
                Debug.LogWarning($"Replay: {entry.nick}'s vehicle \"{entry.file.Vehicle}\" is not in this game.");
                continue;
            }
            var vehicle = template.Instantiate();
            vehicle.Transform.Position = start;
            vehicle.Name = "Ghost " + entry.nick;
            var player = vehicle.AddComponent<GhostVehiclePlayer>();
            player.file = GhostFile.Parse(entry.file.Bytes)!;
            _ = player.renderer.SetOutfitAsync(entry.outfit, entry.headgear, entry.livery);
            player.renderer.alpha = 0.85f;
            ghosts.Add(player);
            built.Add(entry);
        }
        entries.Clear();
        entries.AddRange(built);
        var finishX = data?.finish ?? 0;
        var checkpoints = data?.checkpoints ?? [];
        _marks = ghosts.Select(g => checkpoints.Select(c => g.timeline.FirstStepWhere(x => x >= c) ?? -1).ToArray()).ToArray();
        Seek(0);
        foreach (var ghost in ghosts)
        {
            ghost.Enabled = true;
        }
        if (_camera is not null)
        {
            _camera.SetEndPosition(new Vector3(finishX + 30, 0, 0));
            _camera.SetTarget(CameraTarget());
        }
        Time.TimeScale = Speeds[speedIndex];
        SceneLoader.Current?.Hide();
    }

    protected override void OnDestroy()
    {
        if (_current == this)
        {
            _current = null;
        }
        Time.TimeScale = 1;
    }

    protected override void FixedUpdate()
    {
        // One step of the rides per fixed step, as the ghosts take theirs; the last step of the longest ride ends it.
        if (paused || step >= totalSteps)
        {
            return;
        }
        step += 1;
        if (step >= totalSteps)
        {
            SetPaused(true);
        }
    }

    /// <summary>Puts every ghost at <paramref name="target"/> steps (clamped to the rides) and the camera with them.</summary>
    public void Seek(long target)
    {
        step = Math.Clamp(target, 0, totalSteps);
        foreach (var ghost in ghosts)
        {
            ghost.Seek(step);
        }
        if (_camera is not null)
        {
            _camera.SetTarget(CameraTarget());
            if (followed < 0)
            {
                UpdateFraming(0);
            }
        }
    }

    public void SetPaused(bool value)
    {
        paused = value;
        Time.TimeScale = paused ? 0 : Speeds[speedIndex];
    }

    public void SetSpeed(int index)
    {
        speedIndex = Math.Clamp(index, 0, Speeds.Length - 1);
        if (!paused)
        {
            Time.TimeScale = Speeds[speedIndex];
        }
    }

    /// <summary>Follows ghost <paramref name="index"/>, or frames them all with −1.</summary>
    public void Follow(int index)
    {
        followed = ghosts.Count == 0 ? -1 : Math.Clamp(index, -1, ghosts.Count - 1);
        _camera?.UpdateOffset();
        _camera?.SetTarget(CameraTarget());
        if (followed < 0)
        {
            UpdateFraming(0);
        }
    }

    /// <summary>The followed ghost's chassis; none while framing all (the viewer places the camera itself).</summary>
    private Transform? CameraTarget() => followed >= 0 && followed < ghosts.Count ? ghosts[followed].chassisTransform : null;

    /// <summary>Looks at the middle of all ghosts from far enough back to hold them (as far as a sensible distance allows).</summary>
    private void UpdateFraming(float dt)
    {
        if (_camera is null || ghosts.Count == 0)
        {
            return;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var g in ghosts)
        {
            var p = g.chassisTransform.Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var centre = new Vector3((min + max) / 2 + new Vector2(0, 1), 0);
        // The half height the camera sees at a distance is distance × tan(fov / 2); the width is that times the aspect.
        var halfHeight = MathF.Tan(CameraScript.DefaultFieldOfView / 2 * Mathf.Deg2Rad);
        var needWidth = ((max.X - min.X) / 2 + 7) / (halfHeight * MathF.Max(Screen.Aspect, 0.5f));
        var needHeight = ((max.Y - min.Y) / 2 + 4) / halfHeight;
        var distance = Math.Clamp(MathF.Max(needWidth, needHeight), 18, 110);
        var goal = centre - _camera.Transform.Forward * distance;
        var camera = _camera.Transform;
        // Eased, so that the camera glides as the field spreads and closes; a seek jumps (dt 0).
        camera.Position = dt <= 0 ? goal : Vector3.Lerp(camera.Position, goal, 1 - MathF.Exp(-dt * 4));
    }

    protected override void Update()
    {
        HandleInput();
        if (_camera is not null)
        {
            if (followed < 0)
            {
                UpdateFraming(Time.UnscaledDeltaTime);
            }
            else if (paused && CameraTarget() is { } t)
            {
                // The camera's own steps stop with the time; it still follows a seek or a step.
                _camera.Step(t.Position, Time.UnscaledDeltaTime);
            }
        }
        Draw();
    }

    private void HandleInput()
    {
        var pad = Input.GamepadConnected;
        var twoSeconds = (long)(2f / Time.FixedDeltaTime);
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.K) || (pad && Input.GetKeyDown(KeyCode.JoystickButton0)))
        {
            TogglePause();
        }
        if (Input.GetKeyDown(KeyCode.RightArrow) || (pad && Input.GetKeyDown(KeyCode.JoystickButton5)))
        {
            Seek(step + (paused ? 1 : twoSeconds));
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow) || (pad && Input.GetKeyDown(KeyCode.JoystickButton4)))
        {
            Seek(step - (paused ? 1 : twoSeconds));
        }
        // The pad's stick up and down changes the speed, its triggers seek 2 s: each counts once per push.
        var stickY = pad ? Input.GetAxis(GamepadAxis.LeftStickY) : 0;
        var stick = stickY > 0.6f ? 1 : stickY < -0.6f ? -1 : 0;
        var trigger = pad ? (Input.GetAxis(GamepadAxis.RightTrigger) > 0.5f ? 1 : Input.GetAxis(GamepadAxis.LeftTrigger) > 0.5f ? -1 : 0) : 0;
        if (Input.GetKeyDown(KeyCode.UpArrow) || (stick == 1 && _stick != 1))
        {
            SetSpeed(speedIndex + 1);
        }
        if (Input.GetKeyDown(KeyCode.DownArrow) || (stick == -1 && _stick != -1))
        {
            SetSpeed(speedIndex - 1);
        }
        if (trigger != 0 && trigger != _trigger)
        {
            Seek(step + trigger * twoSeconds);
        }
        _stick = stick;
        _trigger = trigger;
        if (Input.GetKeyDown(KeyCode.C) || (pad && Input.GetKeyDown(KeyCode.JoystickButton3)))
        {
            NextCamera();
        }
        if (Input.GetKeyDown(KeyCode.F) || (pad && Input.GetKeyDown(KeyCode.JoystickButton2)))
        {
            Follow(-1);
        }
        if (Input.GetKeyDown(KeyCode.Home))
        {
            Seek(0);
        }
        if (Input.GetKeyDown(KeyCode.End))
        {
            Seek(totalSteps);
        }
        if (Input.GetKeyDown(KeyCode.Tab) && _buttons.Count > 0)
        {
            _focus = (_focus + 1) % _buttons.Count;
        }
        if (Input.GetKeyDown(KeyCode.Return) && _focus >= 0 && _focus < _buttons.Count)
        {
            _buttons[_focus].action();
        }
        if (Input.GetKeyDown(KeyCode.Escape) || (pad && Input.GetKeyDown(KeyCode.JoystickButton1)))
        {
            Back();
        }
    }

    private void TogglePause()
    {
        if (paused && step >= totalSteps)
        {
            Seek(0);
        }
        SetPaused(!paused);
    }

    private void NextCamera() => Follow(followed + 1 >= ghosts.Count ? -1 : followed + 1);

    public void Back()
    {
        Time.TimeScale = 1;
        SceneLoader.Instance.LoadScene(SceneManager.Exists(backScene) ? backScene : SceneManager.ActiveScene.Name);
    }

    private static string Clock(long steps)
    {
        var seconds = steps * Time.FixedDeltaTime;
        return $"{(int)(seconds / 60)}:{seconds % 60:00.00}";
    }

    private void Draw()
    {
        var p = _painter;
        p.Begin(100);
        var w = Screen.Width;
        var h = Screen.Height;
        var camera = Camera.Main;

        // Name tags over the ghosts.
        for (var i = 0; i < ghosts.Count && camera is not null; i++)
        {
            var at = camera.WorldToScreenPoint(ghosts[i].chassisTransform.Position + new Vector3(0, 2.2f, 0));
            if (at.Z <= 0)
            {
                continue;
            }
            var name = entries.Count > i ? entries[i].nick : "";
            var tag = new Rect(at.X - p.S(90), at.Y - p.S(22), p.S(180), p.S(44));
            p.Rounded(tag, p.S(22), new Color(0.06f, 0.08f, 0.12f, 0.75f));
            p.Circle(new Vector2(tag.X + p.S(24), tag.Center.Y), p.S(9), Colours[i % Colours.Length]);
            p.Text(name, new Vector2(tag.X + p.S(42), tag.Center.Y), 22, Color.White, 0, FontStyle.Bold);
            if (followed == i)
            {
                p.Triangle(new Vector2(at.X - p.S(10), tag.YMax), new Vector2(at.X + p.S(10), tag.YMax), new Vector2(at.X, tag.YMax + p.S(12)), Colours[i % Colours.Length]);
            }
        }

        // The ghosts, top left: colour, name, time, where they are.
        var list = new Rect(p.S(28), p.S(24), p.S(380), p.S(30 + 52 * Math.Max(1, ghosts.Count)));
        p.Panel(list, p.S(18), new Color(0.16f, 0.22f, 0.30f, 0.88f), new Color(0.08f, 0.11f, 0.16f, 0.92f));
        for (var i = 0; i < ghosts.Count; i++)
        {
            var y = list.Y + p.S(40 + 52 * i);
            p.Circle(new Vector2(list.X + p.S(30), y), p.S(11), Colours[i % Colours.Length]);
            p.Text(entries[i].nick, new Vector2(list.X + p.S(54), y), 24, followed == i ? Colours[i % Colours.Length] : Color.White, 0);
            var end = ghosts[i].timeline.TotalSteps;
            p.Text(Clock(Math.Min(step, end)) + (step >= end ? " ■" : ""), new Vector2(list.XMax - p.S(20), y), 22, new Color(0.82f, 0.88f, 0.95f), 1, FontStyle.Normal);
        }

        // The transport: buttons and the scrub bar along the bottom.
        var panel = new Rect(p.S(28), h - p.S(170), w - p.S(56), p.S(146));
        p.Panel(panel, p.S(22), new Color(0.16f, 0.22f, 0.30f, 0.9f), new Color(0.08f, 0.11f, 0.16f, 0.94f));
        _bar = new Rect(panel.X + p.S(40), panel.Y + p.S(36), panel.Width - p.S(80), p.S(14));
        var total = Math.Max(1, totalSteps);
        p.Rounded(new Rect(_bar.X, _bar.Y, _bar.Width, _bar.Height), p.S(7), new Color(1, 1, 1, 0.22f));
        p.Rounded(new Rect(_bar.X, _bar.Y, MathF.Max(_bar.Height, _bar.Width * step / total), _bar.Height), p.S(7), new Color(1f, 0.86f, 0.3f), new Color(0.86f, 0.55f, 0.05f));
        // Where each ghost passes each checkpoint, in its colour, and where each ride ends.
        for (var i = 0; i < _marks.Length; i++)
        {
            foreach (var mark in _marks[i].Where(m => m >= 0))
            {
                var mx = _bar.X + _bar.Width * mark / total;
                p.Rect(new Rect(mx - p.S(2), _bar.Y - p.S(10) - p.S(5) * i, p.S(4), p.S(10)), Colours[i % Colours.Length]);
            }
            var ex = _bar.X + _bar.Width * ghosts[i].timeline.TotalSteps / total;
            p.Rect(new Rect(ex - p.S(1.5f), _bar.YMax + p.S(2), p.S(3), p.S(10)), Colours[i % Colours.Length].WithAlpha(0.8f));
        }
        var knob = new Vector2(_bar.X + _bar.Width * step / total, _bar.Center.Y);
        p.Circle(knob, p.S(_dragging ? 17 : 14), Color.White, new Color(0.85f, 0.9f, 1f));

        var mouse = Input.MousePosition;
        var onBar = mouse.X >= _bar.X - p.S(10) && mouse.X <= _bar.XMax + p.S(10) && mouse.Y >= _bar.Y - p.S(20) && mouse.Y <= _bar.YMax + p.S(20);
        if (Input.GetMouseButtonDown(0) && onBar)
        {
            _dragging = true;
        }
        if (_dragging)
        {
            Seek((long)MathF.Round(Math.Clamp((mouse.X - _bar.X) / _bar.Width, 0, 1) * total));
            if (!Input.GetMouseButton(0))
            {
                _dragging = false;
            }
        }

        _buttons.Clear();
        var by = panel.Y + p.S(74);
        var bh = p.S(56);
        var x = panel.X + p.S(40);
        Button(p, ref x, by, bh, p.S(70), "\u25C0|", () => Seek(step - 1));
        Button(p, ref x, by, bh, p.S(120), paused ? "\u25B6" : "||", TogglePause);
        Button(p, ref x, by, bh, p.S(70), "|\u25B6", () => Seek(step + 1));
        x += p.S(20);
        Button(p, ref x, by, bh, p.S(56), "\u2212", () => SetSpeed(speedIndex - 1));
        p.Text(Speeds[speedIndex].ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "\u00D7", new Vector2(x + p.S(45), by + bh / 2), 28, Color.White, 0.5f);
        x += p.S(90);
        Button(p, ref x, by, bh, p.S(56), "+", () => SetSpeed(speedIndex + 1));
        x += p.S(20);
        var cameraLabel = followed < 0 ? Localization.GetText("replay.all") : entries[followed].nick;
        Button(p, ref x, by, bh, p.S(230), cameraLabel, NextCamera);
        p.Text(Clock(step) + " / " + Clock(totalSteps), new Vector2(panel.XMax - p.S(200), by + bh / 2), 28, Color.White, 1);
        var back = panel.XMax - p.S(40) - p.S(140);
        Button(p, ref back, by, bh, p.S(140), Localization.GetText("replay.back"), Back);
        p.End();
    }

    private void Button(HudPainter p, ref float x, float y, float h, float w, string label, Action action)
    {
        var r = new Rect(x, y, w, h);
        var index = _buttons.Count;
        _buttons.Add((r, action));
        var hover = Input.MousePosition.X >= r.X && Input.MousePosition.X <= r.XMax && Input.MousePosition.Y >= r.Y && Input.MousePosition.Y <= r.YMax;
        var focused = index == _focus;
        if (focused)
        {
            p.Rounded(new Rect(r.X - p.S(5), r.Y - p.S(5), r.Width + p.S(10), r.Height + p.S(10)), p.S(20), new Color(1f, 0.86f, 0.3f, 0.9f));
        }
        p.Panel(r, p.S(16), hover ? new Color(0.42f, 0.52f, 0.66f) : new Color(0.3f, 0.38f, 0.5f), new Color(0.16f, 0.2f, 0.28f));
        p.Text(label, r.Center, 26, Color.White, 0.5f);
        if (hover && Input.GetMouseButtonUp(0) && !_dragging)
        {
            action();
        }
        x += w + p.S(12);
    }
}
