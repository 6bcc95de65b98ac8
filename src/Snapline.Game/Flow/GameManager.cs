using System.Globalization;
using System.Numerics;
using Snapline.Engine.Animation;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Game.Cameras;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Crowd;
using Snapline.Game.Levels;
using Snapline.Game.Levels.Format;
using Snapline.Game.Pieces;
using Snapline.Game.Progress;
using Snapline.Game.Services;
using Snapline.Game.UI;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.Flow;

/// <summary>Owns one level from its loading to its verdict: counts placed pieces, starts the run and judges it.</summary>
public sealed class GameManager : Behaviour
{
    /// <summary>The hint both tutorial panels show.</summary>
    public const string TutorialHint = "Connect the borders";

    private const float AutoStartVerdictDelay = 1f;
    private const float ButtonStartVerdictDelay = 3f;
    private const float PanelDelay = 1f;
    private const float DeathWallPanelDelay = 3f;

    private static readonly string[] _winStates = ["Win1", "Win2", "Win3", "Win4"];
    private static readonly string[] _failStates = ["Fail1", "Fail2", "Fail3"];

    internal bool _testMode;

    // A trial of a generated level, on a host of its own: it reports nothing through the game's services.
    internal bool _trial;
    internal Transform? _levelContainer;
    internal ParticleEffect? _finishParticle;
    private SceneObject[] _spawnPoints = [];
    private SceneObject? _levelPicture;
    private int _doorCounter;
    private int _totalCounter;
    private bool _runStarted;
    private LevelClock _clock = new(null);
    private float? _closeSeconds;

#pragma warning disable CA2211, IDE1006 // the list is public on purpose: spawn points append to it
    public List<Animator> _stickmanAnimatorsList = [];
#pragma warning restore CA2211, IDE1006

    public static GameManager? Instance
    {
        get => SingletonSlots.Current<GameManager>();
        private set => SingletonSlots.Store(value);
    }

    public int Level { get; set; }

    public bool IsGame { get; set; }

    public bool Vibrate { get; set; }

    public bool Sound { get; set; }

    public bool IsPlacementStage { get; set; }

    /// <summary>Whether the run was started, by the launch button or by the last piece; a level starts once.</summary>
    public bool RunStarted => _runStarted;

    /// <summary>The level's time in play and its countdown; it stops when the run starts.</summary>
    public LevelClock Clock => _clock;

    /// <summary>Seconds from the level's start to its last piece placed; null until then.</summary>
    public float? CloseSeconds => _closeSeconds;

    /// <summary>The level's par in seconds: from its file, or derived from its pieces.</summary>
    public float Par { get; private set; }

    /// <summary>The stars this play earned, 0 until a won verdict.</summary>
    public int StarsEarned { get; private set; }

    /// <summary>Pieces still to be placed.</summary>
    internal int DoorCounter => _doorCounter;

    /// <summary>Pieces the level had at creation.</summary>
    internal int TotalCounter => _totalCounter;

    /// <summary>The level model of this level.</summary>
    internal SceneObject? LevelPicture => _levelPicture;

    /// <summary>Correct swipes the swipe panel signalled; the game does nothing with them.</summary>
    internal int SwipeSignals { get; private set; }

    /// <summary>The spawn points found at creation, in search order.</summary>
    internal IReadOnlyList<SceneObject> SpawnPoints => _spawnPoints;

    // Only creation tests whether a tutorial exists; later a missing one is a content error.
    private static Tutorial? ActiveTutorial => Tutorial.Instance.Required() is { SceneObject.ActiveInScene: true } tutorial ? tutorial : null;

    public void StartGame()
    {
        IsGame = true;
        if (Level == 1)
        {
            ActiveTutorial?.ShowEducationPanel(EducationType.Swipe1, TutorialHint);
        }
    }

    public void PartIsReady()
    {
        var previous = _doorCounter;
        _doorCounter = previous - 1;
        if (previous == _totalCounter)
        {
            GameUI.Instance.Required().ShowLaunchButton();
            if (Instance.Required().Level == 1)
            {
                ActiveTutorial?.ShowEducationPanel(EducationType.Swipe2, TutorialHint);
            }
        }

        GameUI.Instance.Required().UpdateProgressBar((_totalCounter - _doorCounter) / (float)_totalCounter);
        if (_doorCounter <= 0 && _closeSeconds is null)
        {
            _closeSeconds = _clock.Elapsed;
        }

        // Without spawn points GO! leaves the stage open; the last piece then starts nothing more.
        if (_doorCounter <= 0 && IsPlacementStage && !_runStarted)
        {
            IsPlacementStage = false;
            StartSpawnProccess(auto: true);
            GameUI.Instance.Required().HideLaunchButton();
        }

        if (Sound)
        {
            SoundController.Instance.Required().Clack();
        }
    }

    public void StartSpawnProccess(bool auto)
    {
        // A second start would run a second verdict, which finds the level ended and fails a won level.
        if (_runStarted)
        {
            return;
        }

        _runStarted = true;
        _clock.Stop();
        for (var i = 0; i < _spawnPoints.Length; i++)
        {
            IsPlacementStage = false;
            _spawnPoints[i].Find<SpawnPoint>().Required().StartSpawnDelay(0.5f + (i * 0.3f));
        }

        CallLater(CheckFinish, auto ? AutoStartVerdictDelay : ButtonStartVerdictDelay);
    }

    public void GameOverSignal()
    {
        if (!IsGame || IsPlacementStage)
        {
            return;
        }

        IsGame = false;
        SetCameraState(CameraStates.GameOver);
        _ = OpenGap.MarkAll(SceneObject.Scene);
        GameUI.Instance.Required().CallToShowGameOverDelay(DeathWallPanelDelay);
    }

    public void PlayFinishParticle()
    {
        ConfettiBurst.Play(_finishParticle.Required(), PlayerSettings.IsOn(Prefs, PlayerSettings.ReducedMotion));
        SoundController.Instance?.Pop();
    }

    public void StartControlMovePanel()
    {
    }

    public void ControlMovePanel(Vector3 delta) => _ = delta;

    public void FinishControlMovePanel()
    {
    }

    public void PressedHoldPanel()
    {
    }

    public void UnpressedHoldPanel()
    {
    }

    public void SwipePanelCorrectSignal() => SwipeSignals++;

    protected override void OnCreate()
    {
        Instance = this;
        Level = Prefs.Get(PrefKeys.Level);
        IsGame = false;
        IsPlacementStage = true;
        Vibrate = Prefs.Get(PrefKeys.Vibrate) == 1;
        Sound = Prefs.Get(PrefKeys.Sound) == 1;
        Log.Write("Level = " + Level.ToString(CultureInfo.InvariantCulture));
        _stickmanAnimatorsList = new List<Animator>(300);
        LevelFile? file = null;
        _levelPicture = _testMode ? LastModelInContainer() : LoadLevelModel(out file);

        var scene = SceneObject.Scene;
        _doorCounter = scene.FindAllWithTag("Door").Length;
        _totalCounter = _doorCounter;
        _spawnPoints = scene.FindAllWithTag("SpawnPoint");
        _clock = new LevelClock(file?.Countdown);
        Par = file?.Par ?? DerivedPar(scene);
        if (Level > 1 && Tutorial.Instance is { SceneObject.Exists: true } tutorial)
        {
            tutorial.SceneObject.Active = false;
        }
    }

    protected override void OnStart()
    {
        if (!_trial && SDK.Of(Platform) is { } sdk)
        {
            sdk.FBStart(Level);
            ServiceClients.Of(Platform).Analytics.AddProgressionEvent(ProgressionStatus.Start, Level.ToString(CultureInfo.InvariantCulture));
        }

        StartGame();
    }

    protected override void OnUpdate()
    {
        if (IsGame && !_runStarted && _clock.Advance(Time.DeltaTime))
        {
            CountdownRanOut();
        }
    }

    // As if GO! were pressed: the lifts start and any gap still open loses the level.
    private void CountdownRanOut()
    {
        Log.Write("Countdown ran out with " + _doorCounter.ToString(CultureInfo.InvariantCulture) + " pieces out");
        if (_doorCounter < _totalCounter)
        {
            GameUI.Instance.Required().LaunchButtonPressed();
        }
        else
        {
            // GO! never slid in: there is nothing to slide away.
            StartSpawnProccess(auto: false);
        }
    }

    private static float DerivedPar(Scene scene)
    {
        var pieces = scene.FindAllWithTag("Door");
        var turns = pieces.Count(p => p.Find<RotateablePart>() is not null);
        return LevelPar.Derive(pieces.Length - turns, turns);
    }

    private SceneObject? LastModelInContainer()
        => _levelContainer is { ChildCount: > 0 } container ? container.GetChild(container.ChildCount - 1).SceneObject : null;

    private SceneObject LoadLevelModel(out LevelFile? file)
    {
        var templates = Platform.Templates;
        var name = LevelCatalog.ModelName(Level, Prefs.Get(PrefKeys.LevelsCount), templates);
        Template model;
        try
        {
            model = templates.Load(name);
        }
        catch (TemplateNotFoundException e)
        {
            throw new TemplateNotFoundException($"Level {Level} needs the level model \"{name}\", which is missing. {e.Message}", e);
        }

        file = (model as LevelTemplate)?.Level;
        var copy = SceneObject.Scene.Copy(model, _levelContainer);
        copy.Transform.LocalPosition = Vector3.Zero;
        return copy;
    }

    private void CheckFinish()
    {
        var won = IsGame && !IsPlacementStage && _doorCounter == 0;
        IsGame = false;
        SetCameraState(won ? CameraStates.Finish : CameraStates.GameOver);
        var states = won ? _winStates : _failStates;
        for (var i = 0; i < _stickmanAnimatorsList.Count; i++)
        {
            _stickmanAnimatorsList[i].Play(states[i % states.Length]);
        }

        if (won)
        {
            _levelPicture.Required().Find<Animator>().Required().Enabled = true;
            StarsEarned = new LevelRecords(Prefs).Record(Level, _closeSeconds ?? _clock.Elapsed, Par);
            GameUI.Instance.Required().CallToShowFinishDelay(PanelDelay);
        }
        else
        {
            _ = OpenGap.MarkAll(SceneObject.Scene);
            GameUI.Instance.Required().CallToShowGameOverDelay(PanelDelay);
        }
    }

    private static void SetCameraState(CameraStates state) => CameraControl.Instance.Required().CameraState = state;
}
