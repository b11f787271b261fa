using System.Numerics;
using BenchmarkDotNet.Attributes;
using Framework;
using Game.Match;
using Game.Meta;
using Helm;

namespace Kestrin.Bench;

/// <summary>
/// A headless match with the computer on both sides, warmed up past its first goals: ten simulated seconds of play
/// (600 frames; the clock is held so play goes on through goals and kick-offs), one trajectory prediction of a
/// shot, and one tick of the eight players' behaviour trees.
/// </summary>
[MemoryDiagnoser]
public class MatchAiBenchmarks : HeadlessMatchBenchmark
{
    private readonly List<BehaviourTree> trees = new();
    private Ball ball = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("kestrin-match-bench-").FullName;
        player = BenchHost.StartGame(folder);

        var profile = UserData.Instance!;
        profile.tutoDone = 1;
        profile.tutoMatchs = 3;
        profile.nbMatchDone = 12;
        Helm.Random.InitState(11);
        GameSetup.RegisterMatch();
        SceneManager.LoadScene(InGame.SceneName, LoadSceneMode.Additive);
        player.Step(FrameTime);
        match = InGame.Instance!;
        ball = match.ball!;
        match.team1!.IsHuman = false;
        for (var i = 0; i < 600 && match.state != InGameState.PREPARE_TO_KICK_OFF; i++)
        {
            player.Step(FrameTime);
        }

        match.scorerTime!.timeMatch = float.MaxValue;
        PlayTenSeconds();
        PlayTenSeconds();
        HelmObject.FindObjectsOfType(trees);
    }

    [Benchmark]
    public int OnePrediction()
    {
        var infos = StadiumInfos.Instance;
        ball.Prediction.Compute(new Vector3(5f, 0.3f, 1f), new Vector3(-18f, 5f, 2f), -9.81f, 0.3f, 0.5f, false, infos?.leftSide, infos?.rightSide, 0f);
        return ball.Prediction.pointCount;
    }

    [Benchmark]
    public int EightTreeTicks()
    {
        var ticked = 0;
        for (var i = 0; i < trees.Count; i++)
        {
            var tree = trees[i];
            if (tree.rootTask is { } root && tree.ExecutionStatus == TreeStatus.Running)
            {
                tree.tickCount++;
                root.Run();
                ticked++;
            }
        }

        return ticked;
    }
}
