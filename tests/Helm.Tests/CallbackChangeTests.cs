/*
 * Runs one activate, deactivate or destroy walk over a child object that carries a Mutator
 * followed by two Probes, and compares the journal of callbacks with a fixed sequence. The Mutator
 * is itself a Probe: it journals each callback through its base class, then makes its change if
 * that is the callback it is armed for. The test builds and labels everything under an inactive
 * parent, brings it to the state the walk starts from, arms the Mutator and only then starts the
 * walk. Journal and Log are inherited state that the final assertions read.
 */
namespace Helm.Tests;

/// <summary>
/// Changes a callback makes to its own object while the engine walks that object's components: the first
/// behaviour ("m") makes the change, the two after it ("b", "c") must still be handled exactly once. A component added by the change wakes inside
/// its own AddComponent, under its object's name; an object moved under one being destroyed goes with it.
/// </summary>
public class CallbackChangeTests : EngineTest
{
    /// <summary>
    /// Each row gives the walk, the callback that makes the change, the change, and the whole
    /// journal in order as label:callback. A missing entry matters as much as a present one: when c
    /// is disabled from m's Awake, c still gets Awake but no OnEnable.
    /// </summary>
    public static TheoryData<string, string, string, string[]> Cases => new()
    {
        { "activate", "Awake", "destroy self", ["m:Awake", "m:OnDestroy", "b:Awake", "b:OnEnable", "c:Awake", "c:OnEnable"] },
        { "activate", "Awake", "destroy a sibling", ["m:Awake", "m:OnEnable", "c:Awake", "c:OnEnable"] },
        { "activate", "Awake", "add a component", ["m:Awake", "child:Awake", "child:OnEnable", "m:OnEnable", "b:Awake", "b:OnEnable", "c:Awake", "c:OnEnable"] },
        { "activate", "Awake", "deactivate the parent", ["m:Awake"] },
        { "activate", "Awake", "disable a later behaviour", ["m:Awake", "m:OnEnable", "b:Awake", "b:OnEnable", "c:Awake"] },
        { "deactivate", "OnDisable", "destroy self", ["m:OnDisable", "m:OnDestroy", "b:OnDisable", "c:OnDisable"] },
        { "destroy", "OnDisable", "destroy self", ["m:OnDisable", "m:OnDestroy", "b:OnDisable", "c:OnDisable", "b:OnDestroy", "c:OnDestroy"] },
        { "destroy", "OnDestroy", "destroy a sibling", ["m:OnDisable", "b:OnDisable", "c:OnDisable", "m:OnDestroy", "b:OnDestroy", "c:OnDestroy"] },
        { "destroy", "OnDestroy", "destroy self", ["m:OnDisable", "b:OnDisable", "c:OnDisable", "m:OnDestroy", "b:OnDestroy", "c:OnDestroy"] },
        {
            "destroy", "OnDisable", "adopt an object",
            ["m:OnDisable", "adopted:Awake", "adopted:OnEnable", "o:OnDisable", "b:OnDisable", "c:OnDisable", "m:OnDestroy", "b:OnDestroy", "c:OnDestroy", "o:OnDestroy"]
        },
        {
            "destroy", "OnDestroy", "adopt an object",
            ["m:OnDisable", "b:OnDisable", "c:OnDisable", "m:OnDestroy", "adopted:Awake", "adopted:OnEnable", "o:OnDisable", "b:OnDestroy", "c:OnDestroy", "o:OnDestroy"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryOtherComponentIsHandledOnceWhateverTheCallbackChanges(string walk, string callback, string change, string[] expected)
    {
        // The parent is inactive before any component is added, so nothing wakes during setup and
        // the labels are in place when Awake is first journalled.
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.transform.SetParent(parent.transform);
        var mutator = child.AddComponent<Mutator>();
        mutator.label = "m";
        child.AddComponent<Probe>().label = "b";
        child.AddComponent<Probe>().label = "c";
        // The other two walks need components that are already awake and enabled. Waking them here
        // is harmless because the Mutator is not armed yet, and clearing the journal leaves only
        // what the walk itself writes.
        if (walk != "activate")
        {
            parent.SetActive(true);
            Journal.Clear();
        }

        mutator.callback = callback;
        mutator.change = change;
        switch (walk)
        {
            case "activate":
                parent.SetActive(true);
                break;
            case "deactivate":
                parent.SetActive(false);
                break;
            default:
                HelmObject.DestroyImmediate(parent);
                break;
        }

        // The comparison is ordered, so a callback that is skipped, repeated or moved fails the
        // case. The log must also stay empty, so a walk that gets through but reports an error
        // fails too.
        Assert.Equal(expected, Journal);
        Assert.Empty(Log.Lines);
    }

    private sealed class Mutator : Probe
    {
        public string callback = "";
        public string change = "";

        protected override void Awake()
        {
            // The base call comes first so that m's own entry precedes whatever the change
            // journals, as in m:Awake before m:OnDestroy.
            base.Awake();
            Change("Awake");
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            Change("OnDisable");
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            Change("OnDestroy");
        }

        private void Change(string now)
        {
            if (now != callback)
            {
                return;
            }

            // Disarmed before the change is made, because the change can set off further callbacks
            // on this same object and must not be made a second time.
            callback = "";
            // Taken before the change, in the order the components were added: index 0 is this
            // Mutator, 1 is b and 2 is c.
            var components = sceneObject.GetComponents<Probe>();
            switch (change)
            {
                case "destroy self":
                    HelmObject.DestroyImmediate(this);
                    break;
                case "destroy a sibling":
                    HelmObject.DestroyImmediate(components[1]);
                    break;
                case "add a component":
                    sceneObject.AddComponent<Probe>().label = "d";
                    break;
                case "deactivate the parent":
                    // With the parent inactive again the walk has to stop: m gets no OnEnable, and
                    // b and c are not woken.
                    transform.parent!.sceneObject.SetActive(false);
                    break;
                case "disable a later behaviour":
                    components[2].enabled = false;
                    break;
                case "adopt an object":
                    // The new object starts active and outside the dying tree, so its Probe wakes
                    // under the name "adopted" before it is labelled "o". Moving it under this
                    // object disables it at once, while its OnDestroy comes after those of m, b
                    // and c.
                    var adopted = new SceneObject("adopted");
                    adopted.AddComponent<Probe>().label = "o";
                    adopted.transform.SetParent(transform);
                    break;
            }
        }
    }
}
