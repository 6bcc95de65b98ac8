/*
 * Times one step of six tween enumerators against hand-written steps, paired by category so that
 * each pair is compared with its own baseline. Setup builds a headless host, makes the
 * enumerators, advances each one once and creates separate targets for the hand-written steps. The
 * tween benchmarks then resume a stored enumerator with MoveNext, while the hand-written ones add
 * Dt / Forever to a shared ratio and write the interpolated value to their target. No benchmark
 * steps the host, so the scene is not advanced between measured calls.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Snapline.Engine.Hosting;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tweens;
using Snapline.Engine.UI;

namespace Snapline.Benchmarks;

/// <summary>
/// One running step of a tween from each family of the library, beside a hand-written step doing the same
/// arithmetic on the same kind of target (the baseline of its category). The memory diagnoser shows what a
/// step allocates. A short job: a few warm-up and measured iterations, one launch.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class TweenFamilyBenchmarks
{
    // Tweens so long that they never end while measured; each is past its set-up step.
    private const float Forever = 1e9f;

    private HeadlessHost _host = null!;
    /// <summary>
    /// Enumerators keep their place between calls, so one MoveNext is one step of a tween already
    /// under way.
    /// </summary>
    private IEnumerator _position = null!;
    private IEnumerator _rotation = null!;
    private IEnumerator _scale = null!;
    private IEnumerator _fade = null!;
    private IEnumerator _material = null!;
    private IEnumerator _value = null!;
    private Transform _handMoved = null!;
    private Transform _handTurned = null!;
    private Transform _handScaled = null!;
    private Image _handFaded = null!;
    private Material _handTinted = null!;
    private Image _handFilled = null!;
    /// <summary>
    /// Progress shared by the hand-written steps and not reset here. With a 1/60 s frame each step
    /// adds about 1.7e-11; float rounding stops the growth near 0.0005, so tests against 1 stay
    /// open however many calls are measured.
    /// </summary>
    private float _ratio;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f);
        _host.Step();
        var scene = _host.Scene;
        Transform Target(string name) => scene.Create(name).Transform;
        Image Picture(string name) => scene.Create(name).Attach<Image>();
        // Returns the object, not the renderer, because the colour tween takes a SceneObject. Each
        // call makes its own material, so the tween and its baseline do not tint the same one.
        SceneObject Tinted(string name)
        {
            var o = scene.Create(name);
            o.Attach<MeshRenderer>().Material = new Material(name, Color.White);
            return o;
        }

        _position = LerpFunctions.Throw(Target("thrown"), new Vector3(0, 100, 0), Forever);
        _rotation = LerpFunctions.rotateByTime(Target("turned"), new Vector3(0, 180, 0), Forever, 0.01f);
        _scale = LerpFunctions.LocalScale(Target("scaled"), new Vector3(4), Forever);
        _fade = LerpFunctions.alphaToZero(Picture("faded"), Forever);
        _material = LerpFunctions.ChangeMaterialMeshColor(Tinted("tinted"), new Color(1, 0, 0), Forever);
        var filled = Picture("filled");
        // Emptied before the tween is made, which leaves a distance to cover to the goal of 1.
        filled.FillAmount = 0f;
        _value = LerpFunctions.SmoothFillAmount(filled, 1f, Forever);
        foreach (var task in new[] { _position, _rotation, _scale, _fade, _material, _value })
        {
            // The first MoveNext gets the set-up out of the way, so that measured calls are
            // running steps.
            task.MoveNext();
        }

        (_handMoved, _handTurned, _handScaled) = (Target("hand moved"), Target("hand turned"), Target("hand scaled"));
        (_handFaded, _handFilled) = (Picture("hand faded"), Picture("hand filled"));
        // Looked up once here, which keeps the component search out of the measured step.
        _handTinted = Tinted("hand tinted").Find<MeshRenderer>()!.OwnMaterial;
    }

    [BenchmarkCategory("Positions"), Benchmark(Baseline = true)]
    public void PositionsByHand()
    {
        if (_handMoved.SceneObject.Exists && _ratio < 1f)
        {
            _ratio += Dt / Forever;
            _handMoved.Position = TweenMath.Lerp(Vector3.Zero, new Vector3(0, 100, 0), _ratio);
        }
    }

    /// <summary>
    /// Returning the result lets BenchmarkDotNet consume it, so the call cannot be optimised away.
    /// </summary>
    [BenchmarkCategory("Positions"), Benchmark]
    public bool Throw() => _position.MoveNext();

    [BenchmarkCategory("Rotations"), Benchmark(Baseline = true)]
    public void RotationsByHand()
    {
        var target = new Vector3(0, 180, 0);
        // At a ratio of 0.0005 the interpolated turn is about 0.09 of 180 degrees, far outside the
        // 0.01 tolerance.
        if (_handTurned.SceneObject.Exists && Vector3.Distance(_handTurned.WorldEulerAngles, target) > 0.01f && _ratio < 0.999f)
        {
            _ratio += Dt / Forever;
            _handTurned.WorldEulerAngles = TweenMath.Lerp(Vector3.Zero, target, _ratio);
        }
    }

    [BenchmarkCategory("Rotations"), Benchmark]
    public bool RotateByTime() => _rotation.MoveNext();

    [BenchmarkCategory("Scales"), Benchmark(Baseline = true)]
    public void ScalesByHand()
    {
        if (_ratio < 1f && _handScaled.SceneObject.Exists)
        {
            _ratio += Dt / Forever;
            _handScaled.LocalScale = TweenMath.Lerp(Vector3.One, new Vector3(4), _ratio);
        }
    }

    [BenchmarkCategory("Scales"), Benchmark]
    public bool LocalScale() => _scale.MoveNext();

    [BenchmarkCategory("Fades"), Benchmark(Baseline = true)]
    public void FadesByHand()
    {
        if (_handFaded.Color.A > 0f)
        {
            _ratio += Dt / Forever;
            // Reads the colour back so that red, green and blue survive and alpha alone changes.
            var live = _handFaded.Color;
            _handFaded.Color = new Color(live.R, live.G, live.B, TweenMath.Lerp(1f, 0f, _ratio));
        }
    }

    [BenchmarkCategory("Fades"), Benchmark]
    public bool AlphaToZero() => _fade.MoveNext();

    [BenchmarkCategory("Objects"), Benchmark(Baseline = true)]
    public void MaterialsByHand()
    {
        if (_ratio <= 1f)
        {
            _ratio += Dt / Forever;
            _handTinted.MainColor = TweenMath.Lerp(Color.White, new Color(1, 0, 0), _ratio);
            // Emission copies the main colour just written, so a step makes two material writes.
            _handTinted.SetColor(Material.EmissionColorProperty, _handTinted.MainColor);
        }
    }

    [BenchmarkCategory("Objects"), Benchmark]
    public bool ChangeMaterialMeshColor() => _material.MoveNext();

    [BenchmarkCategory("Values"), Benchmark(Baseline = true)]
    public void ValuesByHand()
    {
        if (MathF.Abs(_handFilled.FillAmount - 1f) > 0.001f)
        {
            _ratio += Dt / Forever;
            _handFilled.FillAmount = TweenMath.Lerp(0f, 1f, _ratio);
        }
    }

    [BenchmarkCategory("Values"), Benchmark]
    public bool SmoothFillAmount() => _value.MoveNext();

    private float Dt => _host.Platform.Clock.DeltaTime;
}
