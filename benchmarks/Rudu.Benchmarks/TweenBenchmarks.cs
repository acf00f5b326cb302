using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rudu.Engine;
using Rudu.Engine.Tweens;

namespace Rudu.Benchmarks;

/// <summary>
/// One headless frame with 1,000 objects, each with a component that updates every frame and a picture (one sprite
/// call each in the draw list, checked at set-up), with and without an endless tween on each object (moves, scales,
/// spins and fades, as a busy board would have).
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    HeadlessHost _host = null!;

    [Params(0, 1000)]
    public int TweenCount { get; set; }

    sealed class Bobber : Component
    {
        float _t;
        protected override void Update()
        {
            _t += Time.deltaTime;
            if (_t > 1f) _t -= 1f;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.Quiet = true;
        _host = new HeadlessHost(new HostOptions { Seed = 1 });
        new GameObject("Camera").AddComponent<Camera>();
        // One small picture for every piece: each piece is one sprite call of the draw list.
        var picture = new Sprite(new Texture("piece", 16, 16, Enumerable.Repeat((byte)255, 16 * 16 * 4).ToArray()));
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("piece " + i);
            go.transform.localPosition = new Vector3((i % 40) * 0.2f - 4f, (i / 40) * 0.3f - 4f, 0f);
            go.AddComponent<Bobber>();
            var sprite = go.AddComponent<SpriteRenderer>();
            sprite.sprite = picture;
            if (i >= TweenCount) continue;
            switch (i % 4)
            {
                case 0: go.transform.DOLocalMoveY(1f, 0.8f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine); break;
                case 1: go.transform.DOScale(1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack); break;
                case 2: go.transform.DOLocalRotate(new Vector3(0, 0, 360f), 2f, RotateMode.FastBeyond360).SetLoops(-1).SetEase(Ease.Linear); break;
                default: sprite.DOFade(0.2f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true); break;
            }
        }
        _host.RunFrames(2); // everything started
        _host.Draw();
        int sprites = _host.Recorder.LastFrame.Count(c => c.Kind == DrawKind.Sprite);
        if (sprites < 1000) throw new InvalidOperationException($"the frame draws {sprites} sprites, not the 1,000 pieces");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The runtime's frame: updates, routines, tweens, late updates.</summary>
    [Benchmark]
    public void RuntimeTick() => _host.Runtime.Tick(1f / 60f);

    /// <summary>The tween pass alone (it moves every tween by the last frame's time).</summary>
    [Benchmark]
    public void TweenPass() => Tweens.Manager.Tick(_host.Runtime);

    /// <summary>The whole headless frame, including building the draw list.</summary>
    [Benchmark]
    public void HeadlessFrame() => _host.RunFrames(1);
}

/// <summary>
/// Killing the tweens of 1,000 targets among 100,000 live tweens (one target each): a call by target costs in
/// proportion to that target's own tweens, not to all of them.
/// </summary>
[MemoryDiagnoser]
public class TweenKillBenchmarks
{
    const int Live = 100_000, Killed = 1000;
    HeadlessHost _host = null!;
    readonly object[] _targets = Enumerable.Range(0, Live).Select(_ => new object()).ToArray();
    float _v;

    [GlobalSetup]
    public void Setup()
    {
        Log.Quiet = true;
        _host = new HeadlessHost(new HostOptions { Seed = 1 });
        for (int i = 0; i < Live; i++) Start(i);
    }

    void Start(int i) => Tweens.To(() => _v, x => _v = x, 1f, 10f).SetTarget(_targets[i]);

    /// <summary>The killed ones come back before each iteration, so every iteration kills among 100,000.</summary>
    [IterationSetup]
    public void Refill()
    {
        for (int i = 0; i < Killed; i++) if (!Tweens.IsTweening(_targets[i])) Start(i);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Killed)]
    public int KillByTarget()
    {
        int n = 0;
        for (int i = 0; i < Killed; i++) n += Tweens.Kill(_targets[i]);
        return n;
    }
}
