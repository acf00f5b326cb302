using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rudu.Engine;
using Rudu.Engine.Tweens;

namespace Rudu.Benchmarks;

/// <summary>
/// One headless frame with 1,000 objects, each with a component that updates every frame, with and without
/// an endless tween on each object (moves, scales, spins and fades, as a busy board would have).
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
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("piece " + i);
            go.AddComponent<Bobber>();
            var sprite = go.AddComponent<SpriteRenderer>();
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
