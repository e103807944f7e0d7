/*
 * Measures World.Step on a scene that is built once and then stepped by a fixed 1/60 s per
 * invocation. Stub backends stand in for the platform: the renderer only adds up draw commands,
 * text is measured approximately and there is no audio. Scene state carries over between
 * invocations, so Setup must leave a load that does not run out.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TubeSort.Harness;
using TubeSort.Platform.Audio;
using TubeSort.Platform.Backend;
using TubeSort.Platform.Input;
using TubeSort.Platform.Picking;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Tweens;
using TubeSort.Platform.UI;

namespace TubeSort.Benchmarks.Engine;

/// <summary>One frame of a scene with 2,000 drawn objects and 200 running tweens (goal: under 0.5 ms).</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private sealed class CountingRenderer : IRenderBackend
    {
        public int Commands;
        public void Render(DrawList list) => Commands += list.Commands.Count;
        public Vector2 MeasureText(string text, float fontSize) => ApproximateText.Measure(text, fontSize);
    }

    private sealed class DrawingBackend : IBackend
    {
        public IRenderBackend? Renderer { get; } = new CountingRenderer();
        public IInputBackend Input { get; } = new ScriptedInput();
        public IAudioBackend? Audio => null;
    }

    private sealed class Spinner : Component
    {
        protected internal override void Update() => Transform.LocalRotationZ += 30f * Time.DeltaTime;
    }

    private World _world = null!;
    private readonly List<Transform> _movers = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Backend = new DrawingBackend(), EchoLogToConsole = false, RandomSeed = 7 });
        var cam = _world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var sprite = new Sprite("dot", 8, 8, () => new PixelImage(8, 8));
        for (int i = 0; i < 2000; i++)
        {
            // Objects come in groups of ten: o10 becomes a root, and o11 to o19 become children of
            // the newest root, o10.
            var parent = i % 10 == 0 ? null : _world.Objects.Roots[^1].Transform;
            var o = _world.CreateObject($"o{i}", parent);
            o.Transform.LocalPosition = new Vector3(i % 40 * 0.2f - 4f, i / 40 * 0.3f - 7f, 0);
            o.AddComponent<SpriteRenderer>().Sprite = sprite;
            // Multiples of 20 are also multiples of 10, so the 100 spinners are all roots and each
            // turns nine children with it.
            if (i % 20 == 0) o.AddComponent<Spinner>();
            if (i % 10 == 0) _movers.Add(o.Transform);
        }
        // long tweens so that 200 stay running for the whole measurement
        foreach (var t in _movers) t.TweenLocalPosition(t.LocalPosition + new Vector3(0.5f, 0, 0), 1e7f, Ease.Linear);
        // One step before measuring keeps first-frame work out of the timings.
        _world.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
