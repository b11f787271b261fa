/*
 * Builds a scene with a camera, moving objects, coroutines, an updater system and a save storage,
 * lets it settle, and then measures the bytes allocated over 200 further frames. The nested
 * classes supply the per-frame load and are written to allocate nothing themselves, so any byte
 * counted comes from the code that drives them. The last assertions guard against a pass in which
 * that load never ran.
 */
using System.Collections;
using System.Numerics;
using Framework;
using Framework.SaveManagement;
using Helm;
using Helm.Testing;
using Kestrin.Framework.Tests.Save;

namespace Kestrin.Framework.Tests;

/// <summary>Per-frame code allocates nothing once a scene has settled.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SteadyFrameAllocationTests : IDisposable
{
    private readonly FrameworkHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TwoHundredSteadyFramesOfAFullSceneAllocateNothing()
    {
        new SceneObject("camera").AddComponent<Camera>();
        // Gives 40 movers: 20 bare objects, 10 cubes and 10 spheres.
        for (var i = 0; i < 20; i++)
        {
            new SceneObject("mover " + i).AddComponent<Mover>();
            SceneObject.CreatePrimitive(i % 2 == 0 ? PrimitiveType.Cube : PrimitiveType.Sphere).AddComponent<Mover>();
        }

        var routines = new SceneObject("routines").AddComponent<RoutineHost>();
        routines.StartCoroutine(routines.EveryFrame());
        routines.StartCoroutine(routines.EveryTenthOfASecond());
        SystemUpdater.AddSystem(new CountingSystem());
        BaseStorage.IsCoreInitialized = static () => true;
        SaveManager.GetInitializeTask(null).Start();
        var storage = SaveManager.Instance.AddStorage<TestProfile>("UserData", "UserData.dat", true, false, SaveFrequency.Seconds, 0.5f);
        storage.Initialize();
        storage.LoadSync();
        storage.Enable();
        storage.Push(new TestProfile { coins = 3 });
        // One-time costs, such as first calls and growing buffers, fall into these 120 frames and
        // stay out of the measurement.
        host.Step(120);

        Assert.Equal(0, SteadyState.BytesAllocated(() => host.Step(200)));
        // EveryFrame ticks about once a frame over 320 frames, which alone exceeds 300; a stalled
        // routine would otherwise make zero bytes meaningless.
        Assert.True(routines.Ticks > 300, "the routines did not run: " + routines.Ticks);
        // RemoveSystem returns true only for a registered system, so it doubles as proof that the
        // save manager was in the update list.
        Assert.True(SystemUpdater.RemoveSystem(SaveManager.Instance), "the save manager was not updated each frame");
    }

    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// Changes the transform in every frame, so the read in LateUpdate never meets an unchanged
        /// position.
        /// </summary>
        protected override void Update() => transform.localPosition += new Vector3(Time.deltaTime, 0f, 0f);

        protected override void LateUpdate() => _ = transform.position;
    }

    private sealed class RoutineHost : Behaviour
    {
        public int Ticks { get; private set; }

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public IEnumerator EveryTenthOfASecond()
        {
            // One wait object is reused for all turns; making a new one inside the loop would
            // itself allocate and spoil the count.
            var wait = new WaitForSeconds(0.1f);
            while (true)
            {
                Ticks++;
                yield return wait;
            }
        }
    }

    private sealed class CountingSystem : ISystem
    {
        private int frames;

        public void Update() => frames++;

        public void OnQuit()
        {
        }

        public void OnPause(bool status)
        {
        }
    }
}
