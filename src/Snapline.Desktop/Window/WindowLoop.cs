using System.Diagnostics;
using Raylib_cs;
using Snapline.Desktop.Audio;
using Snapline.Desktop.Hosting;
using Snapline.Desktop.Rendering;
using Snapline.Desktop.Window.State;
using Snapline.Engine;
using Snapline.Engine.Audio;
using Snapline.Engine.Input;
using Snapline.Engine.Rendering;
using Snapline.Game.Content.Art;
using Snapline.Game.Input;
using Snapline.Game.Services;
using Snapline.Game.UI;

namespace Snapline.Desktop.Window;

/// <summary>
/// The game in a window: opens it, feeds the mouse to the engine, runs a frame, draws the scene and the
/// overlay, and handles the window's own keys (F11 fullscreen, Esc pause) and focus.
/// </summary>
public sealed class WindowLoop
{
    public const string Title = "Snapline";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly GameRun _run;
    private readonly Platform _platform;
    private readonly FrameRenderer _renderer;
    private readonly PauseMenu _menu;
    private readonly SaveNotice _saveNotice;
    private readonly MouseReader _mouse;
    private bool _everFocused;
    private bool _quit;
    private bool _firstFrameDrawn;
    private WindowKeeper? _keeper;
    private readonly InputInUse _inputInUse = new();

    // Keys and pad buttons the pause menu had, kept from the game until they are let go.
    private Keys _menuKeys;
    private PadButtons _menuPad;

    private WindowLoop(GameRun run, Platform platform, FrameRenderer renderer, MouseReader mouse)
    {
        _mouse = mouse;
        _run = run;
        _platform = platform;
        _renderer = renderer;
        _menu = new PauseMenu(renderer.Text);
        _saveNotice = new SaveNotice(renderer.Text);
    }

    /// <summary>Runs the game in a window until it is closed, quit from the pause overlay or by SIGTERM/SIGINT/SIGHUP, or <c>--frames</c> is reached.</summary>
    public static int Run(GameRun run)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }

        if (DisplayCheck.RefusedDisplay(out var display) is { } refused)
        {
            Console.Error.WriteLine(refused);
            return 2;
        }

        run.Startup.Mark("start");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var vsync = run.Options.Uncapped ? 0 : ConfigFlags.VSyncHint;
        var lastRenderer = RendererNote.Load(run.DataFolder);
        var msaa = RendererNote.IsSoftware(lastRenderer) ? 0 : ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | vsync | msaa);
        var keeper = WindowKeeper.Load(run.DataFolder, run.Options);
        Raylib.InitWindow(keeper.OpeningSize.Width, keeper.OpeningSize.Height, Title);
        DisplayCheck.Release(display);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }

        run.Startup.Mark("window");
        IAudioBackend? audio = null;
        try
        {
            // On screen at once; the shaders, the level and the level's first drawing follow.
            FirstLook.Draw();
            run.Startup.Mark("first frame");

            // Pictures, glyphs and sounds are made on other cores only now: started before, they shared the cores the window opened on.
            var assets = RendererAssets.Start(Sprites.All.Select(s => s.Name));
            RaylibAudio.MakeClipsEarly();
            WindowIcon.Apply();
            Raylib.SetWindowMinSize(DefaultWidth / 2, DefaultHeight / 2);
            Raylib.SetExitKey(KeyboardKey.Null);

            // With vsync this cap is never reached; without it, frames still come at the screen's pace.
            var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            var pace = refresh is > 0 and <= 240 ? refresh : 60;
            Raylib.SetTargetFPS(run.Options.Uncapped ? 0 : pace);
            keeper.Restore();
            run.CrashFacts.GlRenderer = GlInfo.Describe();
            run.Log.WriteToFile($"Drawing with {run.CrashFacts.GlRenderer}{(msaa == 0 ? ", without multisampling" : "")}.");
            if (run.CrashFacts.GlRenderer != lastRenderer && RendererNote.Save(run.DataFolder, run.CrashFacts.GlRenderer) is { } problem)
            {
                run.Log.WriteToFile($"The renderer is not noted for the next start: {problem}.");
            }

            audio = RaylibAudio.Open(run.Log);
            using var renderer = new FrameRenderer(run.Log, assets);
            renderer.Scale = new RenderScale(1000.0 / pace, run.Options.RenderScale);
            run.Startup.Mark("renderer");
            var platform = run.Boot(audio);
            platform.Stats.RenderScale = renderer.Scale;
            run.Startup.Mark("boot");

            // A falling crowd shares its steps with Jitter's workers; a window is the only world of its process.
            platform.Physics.StepBudget = WindowStepBudget.For(run.Options);
            platform.Physics.ParallelSteps = true;
            using var mouse = MouseReader.Open();
            var loop = new WindowLoop(run, platform, renderer, mouse) { _keeper = keeper };
            renderer.Levels = run.Levels;
            loop.Loop();
            return run.Options.Screenshot is { } path ? loop.SaveScreenshot(path) : 0;
        }
        finally
        {
            keeper.Save(run.Log);
            (audio as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private void Loop()
    {
        while (!_quit && !_run.QuitRequested && !_run.FrameLimitReached && !Raylib.WindowShouldClose())
        {
            var keys = KeyReader.Read(out var fullscreen);
            var menuWasOpen = _menu.IsOpen;
            HandleKeys(keys, fullscreen);
            var area = PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var pointer = _mouse.Read(area, toGame: !_menu.IsOpen);
            _keeper?.Track();
            _run.CrashFacts.Input = _inputInUse.Update(pointer, _mouse.Pressed, keys, KeyReader.PadName);
            _menu.CanOpenSettings = SettingsPanel.Instance is { IsLive: true };
            _menu.CanOpenLevels = LevelSelect.Instance is { IsLive: true };
            var choice = _menu.Update(area, _mouse.Pressed, keys);
            if (choice != PauseChoice.None)
            {
                SoundController.Instance?.Tick();
            }

            switch (choice)
            {
                case PauseChoice.Resume:
                    _menu.IsOpen = false;
                    break;
                case PauseChoice.Settings:
                    // The game's own panel, over the level that resumes behind it; asked for in the frame's input, so a replay has it.
                    _menu.IsOpen = false;
                    keys = keys with { Asks = keys.Asks | KeyMeanings.OpenSettings };
                    break;
                case PauseChoice.Levels:
                    _menu.IsOpen = false;
                    keys = keys with { Asks = keys.Asks | KeyMeanings.OpenLevelSelect };
                    break;
                case PauseChoice.Quit:
                    _quit = true;
                    break;
            }

            var paused = PausedNow();
            _run.WatchLevels(Raylib.GetTime());
            _run.RunFrame(GameInput(area, pointer, keys, menuWasOpen || _menu.IsOpen, paused));
            _saveNotice.Update(_run.SaveProblem, _run.SaveWaitsForRoom, Raylib.GetFrameTime());
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            _renderer.Draw(_platform, area);
            _saveNotice.Draw(area);
            _menu.Draw(area);
            Rlgl.DrawRenderBatchActive();
            var drawMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            _platform.Stats.RecordDraw(drawMs);
            Raylib.EndDrawing();
            _run.RecordFrameTime(Raylib.GetFrameTime() * 1000.0);
            _renderer.Scale.Observe(Raylib.GetFrameTime() * 1000.0, drawMs);
            if (!_firstFrameDrawn)
            {
                _firstFrameDrawn = true;
                _run.Startup.Mark("first scene");
            }
        }
    }

    private void HandleKeys(KeySample keys, bool fullscreen)
    {
        if (fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        // Enter and A are the menu's own: they press the entry picked, Resume unless another was.
        // Over the open level select Esc is the select's own back key.
        var escape = (keys.Pressed & KeyMeanings.Pause) != 0 && (_menu.IsOpen || LevelSelect.Instance is not { IsLive: true, IsOpen: true });
        if (escape || KeyReader.StartPressed)
        {
            _menu.IsOpen = !_menu.IsOpen;
        }
    }

    // Away (unfocused or minimised) pauses, coming back resumes, unless the pause overlay is open.
    // Focus only counts once the window had it: some desktops never give it to a new window.
    private bool PausedNow()
    {
        var focused = Raylib.IsWindowFocused();
        _everFocused |= focused;
        var away = Raylib.IsWindowMinimized() || (_everFocused && !focused);
        return _menu.IsOpen || away;
    }

    private FrameInput GameInput(PlayArea area, PointerSample pointer, KeySample keys, bool menuHadKeys, bool paused)
    {

        // The Enter (or A) that picks Resume must not also press what the game has highlighted, in this
        // frame or as a fresh press once the menu is gone. The menu's asks are not keys and go through.
        _menuKeys = menuHadKeys ? keys.Keys | keys.Pressed : _menuKeys & keys.Keys;
        _menuPad = menuHadKeys ? keys.Pad | keys.PadPressed : _menuPad & keys.Pad;
        var game = keys with
        {
            Keys = keys.Keys & ~_menuKeys,
            Pressed = keys.Pressed & ~_menuKeys,
            Pad = keys.Pad & ~_menuPad,
            PadPressed = keys.PadPressed & ~_menuPad,
        };
        return new FrameInput(Raylib.GetFrameTime(), area.Width, area.Height, pointer, _menu.IsOpen ? default : game, paused);
    }

    // The last state once more, without the pause overlay, read back before it is shown.
    private int SaveScreenshot(string path)
    {
        var area = PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        _renderer.Draw(_platform, area);
        _saveNotice.Draw(area);
        var problem = _renderer.Capture(area, path);
        Raylib.EndDrawing();
        if (problem is not null)
        {
            Console.Error.WriteLine($"The screenshot could not be written to {Path.GetFullPath(path)}: {problem}.");
            return 1;
        }

        _run.Log.Write($"Screenshot written to {Path.GetFullPath(path)}");
        return 0;
    }
}
