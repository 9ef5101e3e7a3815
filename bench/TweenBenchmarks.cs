using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One headless frame with 300 endless tweens (moves, rotations, scales and a sequence per
/// tenth member) beside the baseline: the same frame with the objects but no tweens. The
/// allocation column of the tween run is the figure to watch: it should read nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TweenBenchmarks
{
    const int Members = 300;
    EngineHost? host;

    [GlobalSetup(Target = nameof(NoTweens))]
    public void SetupStill() => Setup(false);

    [GlobalSetup(Target = nameof(Tweening))]
    public void SetupTweening() => Setup(true);

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = 100)]
    public void NoTweens() => host!.Step(100);

    [Benchmark(OperationsPerInvoke = 100)]
    public void Tweening() => host!.Step(100);

    void Setup(bool tweening)
    {
        host = EngineHost.CreateHeadless();
        for (var i = 0; i < Members; i++)
        {
            var t = new GameObject("member " + i).transform;
            if (!tweening)
                continue;
            switch (i % 10)
            {
                case 0:
                    Tweens.Sequence()
                        .Append(t.DoLocalMoveY(1f, 0.3f))
                        .Append(t.DoScale(1.2f, 0.2f))
                        .AppendCallback(static () => { })
                        .SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                case 2:
                    t.DoRotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Flash).SetLoops(-1, LoopType.Incremental);
                    break;
                case 3:
                    t.DoLocalRotate(new Vector3(0f, 0f, 60f), 0.7f).SetLoops(-1, LoopType.Yoyo);
                    break;
                default:
                    t.DoLocalMoveX(3f, 0.5f + i % 7 * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }

        host.Step(10);
    }
}
