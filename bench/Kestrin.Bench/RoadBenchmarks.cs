using BenchmarkDotNet.Attributes;
using Framework;
using Game.Match;
using Game.Meta;
using Helm;

namespace Kestrin.Bench;

/// <summary>
/// The game as the executable runs it (the match scene with the menus, the HUD and the in-match panels joined),
/// headless: Play pressed on the main menu, matchmaking and the pre-match panel gone through, then ten simulated
/// seconds of the match (600 frames, the clock held so play goes on through goals and kick-offs) after two such
/// warm-up runs. The memory column divided by 600 is the bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class RoadBenchmarks : HeadlessMatchBenchmark
{

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("kestrin-road-bench-").FullName;
        player = BenchHost.StartGame(folder);
        var profile = UserData.Instance!;
        profile.tutoDone = 1;
        profile.tutoMatchs = 3;
        Helm.Random.InitState(11);
        MatchMenuBridge.LoadGame();
        player.Step(FrameTime);
        match = InGame.Instance!;
        match.team1!.IsHuman = false;
        MenuManager.Instance!.Play();
        for (var i = 0; i < 3600 && match.state != InGameState.PLAYING; i++)
        {
            player.Step(FrameTime);
        }

        match.scorerTime!.timeMatch = float.MaxValue;
        PlayTenSeconds();
        PlayTenSeconds();
    }
}
