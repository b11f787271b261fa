/*
 * Checks how toolkit elements pass events to script functions, delegates and behaviours, and what
 * they keep when cloned or destroyed. Elements are built from models through VLWFactory or taken
 * bare. The script functions and local handlers write lines to the static ToolkitJournal, and the
 * tests compare those lines in order. Because that journal outlives a test, the constructor
 * empties it first, and tests whose setup may write to it clear it again before the call they
 * examine.
 */
using Behaviors;
using Framework.VelmWin;
using Helm;
using VelmWin.Events;

namespace Kestrin.Framework.Tests.ui;

/// <summary>
/// xUnit runs the classes of one collection one after another, which the static journal and
/// VLWElement.DefaultSound need: a parallel test could write between an action and its assertion.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class EventTests : ToolkitTest
{
    private const string Script = "@UI_Test_Form_Root";

    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so this runs before all of
    /// them and no line carries over.
    /// </summary>
    public EventTests() => ToolkitJournal.Lines.Clear();

    /// <summary>
    /// The counts are exact, so an event added to or dropped from a class must be matched here.
    /// VLWButton has the same 6 as VLWElement, while the edit text and progress bar have more.
    /// </summary>
    [Theory]
    [InlineData(typeof(VLWEditText), 9)]
    [InlineData(typeof(VLWProgressBar), 8)]
    [InlineData(typeof(VLWButton), 6)]
    [InlineData(typeof(VLWElement), 6)]
    public void Each_element_class_has_its_event_table(Type elementType, int events) =>
        Assert.Equal(events, EventMethodDispatcher.GetEventMethods(elementType)!.Count);

    [Fact]
    public void Event_descriptions_print_as_the_signature_a_handler_must_declare()
    {
        // The sender is printed as the class that was asked about, VLWButton here and VLWContainer
        // on the next line, and parameter types appear by their framework names, such as Single
        // for a float.
        Assert.Equal("void OnClick(VLWButton sender, VLWContainer window)", Find(typeof(VLWButton), "OnClick").ToString());
        Assert.Equal("void OnDataBind(VLWContainer sender, VLWContainer window, Object data)", Find(typeof(VLWContainer), "OnDataBind").ToString());
        Assert.Equal("void OnProgressChange(VLWProgressBar sender, Single value)", Find(typeof(VLWProgressBar), "OnProgressChange").ToString());
        // A type outside the toolkit yields null rather than an empty table, which is why the
        // other callers need the null-forgiving operator.
        Assert.Null(EventMethodDispatcher.GetEventMethods(typeof(string)));
    }

    [Fact]
    public void Functions_get_the_element_first_and_a_single_none_without_arguments()
    {
        var element = Scripted("E");

        // A null argument list still hands the function one null after the element, giving "Two E
        // null", whereas the empty list on the next call hands it the element alone, giving "One
        // E".
        element.CallFunction("Two", null);
        element.CallFunction("One", []);
        Assert.True(element.TryCallFunction("Two", null));
        Assert.False(element.TryCallFunction("Missing", null));
        Assert.Equal(42, element.TryCallFunctionResult(-1, "Answer", []));
        // The first argument is the fallback: -1 comes back only because the function is missing,
        // while "Answer" above returns its own 42.
        Assert.Equal(-1, element.TryCallFunctionResult(-1, "Missing", []));
        // The log entry is announced before the failing call. The script error is logged and
        // turned into false instead of reaching the caller.
        Host.Log.Expect("script failure");
        Assert.False(element.TryCallFunction("Fail", null));

        Assert.Equal(["Two E null", "One E", "Two E null"], ToolkitJournal.Lines);
    }

    [Fact]
    public void A_destroyed_element_calls_nothing()
    {
        var element = Scripted("E");
        element.Destroy();

        // After Destroy, "Two" counts as not callable although the script defines it, so the
        // result is null or false and the journal stays empty.
        Assert.Null(element.CallFunction("Two", null));
        Assert.False(element.TryCallFunction("Two", null));
        Assert.Empty(ToolkitJournal.Lines);
    }

    [Fact]
    public void An_event_reaches_a_window_and_its_children_in_order_each_seeing_itself_first()
    {
        var window = new VLWContainerModel
        {
            Id = "W",
            Script = Script,
            Children = [new VLWContainerModel { Id = "A", Script = Script }, new VLWContainerModel { Id = "B", Script = Script }],
        };
        var root = Open(window);
        // Drops whatever opening the window wrote, so that the assertion sees only the lines of
        // the event.
        ToolkitJournal.Lines.Clear();

        // In each line the first name is the element receiving the event and the second is the
        // argument, so child A writes "OnActivated A W".
        root.CallEvent("OnActivated", root);

        Assert.Equal(["OnActivated W W", "OnActivated A W", "OnActivated B W"], ToolkitJournal.Lines);
    }

    [Fact]
    public void Initialisation_runs_parents_first_once_and_data_reaches_only_the_window_s_direct_children()
    {
        var window = new VLWContainerModel
        {
            Id = "W",
            Script = Script,
            Children = [new VLWContainerModel { Id = "A", Script = Script, Children = [new VLWContainerModel { Id = "A1", Script = Script }] }],
        };
        var root = Open(window);
        // However Open and this call share the work, each element may write OnInit only once.
        // BindData then stops one level down: A gets the datum, but its child A1 does not.
        root.OnInit(false);
        root.BindData("datum");

        Assert.Equal(["OnInit W", "OnInit A", "OnInit A1", "OnDataBind W datum", "OnDataBind A datum"], ToolkitJournal.Lines);
        Assert.True(root.FindChild("A1", true)!.HasCalledOnInit);
    }

    [Fact]
    public void Only_an_element_with_a_click_to_deliver_gets_a_collider_and_a_click_dispatcher()
    {
        // Having a script is not enough to earn a collider or a dispatcher.
        var plain = Scripted("Plain");
        Assert.Null(plain.UISceneObject!.GetComponent<ClickDispatcher>());
        Assert.Null(plain.Collider);

        var bound = Bare("Bound");
        bound.BindClickEvent(e => ToolkitJournal.Lines.Add("clicked " + e.Id));
        Assert.NotNull(bound.UISceneObject!.GetComponent<ClickDispatcher>());
        Assert.NotNull(bound.Collider);

        // Binding to a function the script lacks adds no line and does not displace the delegate
        // bound before, so one click still gives one "clicked Bound".
        bound.BindClickEvent(plain.Script, "Missing");
        bound.UISceneObject.GetComponent<ClickDispatcher>()!.TriggerClick();
        Assert.Equal(["clicked Bound"], ToolkitJournal.Lines);
    }

    /// <summary>
    /// The element's own sound wins over the default. With both empty the click is still delivered
    /// silently, and with interaction off neither the sound nor the handler runs.
    /// </summary>
    [Theory]
    [InlineData("", "", true, null)]
    [InlineData("own", "default", true, "own")]
    [InlineData("", "default", true, "default")]
    [InlineData("own", "default", false, null)]
    public void A_click_plays_the_element_s_sound_or_the_default_and_nothing_when_interaction_is_off(string own, string fallback, bool interactive, string? played)
    {
        // The default is static, so each case sets it, the empty one included, instead of
        // depending on an earlier case.
        VLWElement.DefaultSound = fallback;
        var element = Bare("E");
        element.ClickSound = own;
        element.BindClickEvent(_ => ToolkitJournal.Lines.Add("clicked"));
        element.UserInteractionEnabled = interactive;

        element.OnClick();

        Assert.Equal(played is null ? [] : new[] { played }, Sounds);
        Assert.Equal(interactive ? ["clicked"] : [], ToolkitJournal.Lines);
    }

    [Fact]
    public void A_destroy_notification_asked_for_after_the_destruction_runs_at_once()
    {
        var element = Bare("E");
        var every = 0;
        element.BindDestroyEvent(() => every++, false);
        element.Destroy();
        var late = false;
        // The element is already gone, so the callback must run inside this very call; the earlier
        // one must not run again, which keeps its count at 1.
        element.BindDestroyEvent(() => late = true, true);

        Assert.Equal(1, every);
        Assert.True(late);
    }

    [Fact]
    public void A_destroy_notification_asked_for_once_before_the_destruction_runs_once_at_it()
    {
        var element = Bare("E");
        var once = 0;
        element.BindDestroyEvent(() => once++, true);
        Assert.Equal(0, once);

        element.Destroy();
        // The count goes from 0 to 1 at Destroy and to 11 here. A second run of the first callback
        // would make it at least 12.
        element.BindDestroyEvent(() => once += 10, true);

        Assert.Equal(11, once);
    }

    [Fact]
    public void Tags_sounds_margins_and_named_values_stay_with_their_element_and_named_values_go_with_its_destroy()
    {
        var element = Bare("E");
        var other = Bare("F");
        element.Tag = "row";
        element.ClickSound = "tick";
        element.Set("score", 3);
        element.LeftMargin = 4f;
        Assert.False(element.Has("missing"));
        // Removing a name that was never set must pass quietly.
        element.Remove("missing");

        // The clone takes over the tag and the left margin, but neither the click sound nor the
        // named values.
        var copy = (VLWContainer)element.Clone();

        Assert.Equal(("row", "tick", 3, true), (element.Tag, element.ClickSound, element.Get("score"), element.Has("score")));
        Assert.Equal(("row", string.Empty, false), (copy.Tag, copy.ClickSound, copy.Has("score")));
        Assert.Equal((4f, 4f, 0f, 1f, 1f), (element.LeftMargin, copy.LeftMargin, copy.RightMargin, copy.TouchTolerance, other.TouchTolerance));
        Assert.Equal(((string?)null, string.Empty, (object?)null, (object?)null), (other.Tag, other.ClickSound, other.Get("score"), other.DataContext));

        element.Destroy();

        Assert.False(element.Has("score"));
        Assert.Null(element.Get("score"));
    }

    [Fact]
    public void A_clone_keeps_its_original_s_script_and_names_its_original_while_a_plain_element_has_neither()
    {
        var scripted = Scripted("S");
        var plain = Bare("P");

        var copy = (VLWContainer)scripted.Clone();
        var plainCopy = (VLWContainer)plain.Clone();

        Assert.NotNull(scripted.Script);
        Assert.Same(scripted.Script, copy.Script);
        // The line reads "One S" because the clone carries its source's id as well as its script.
        copy.CallFunction("One", []);
        Assert.Equal(["One S"], ToolkitJournal.Lines);
        Assert.Same(scripted, copy.Element);
        Assert.Same(plain, plainCopy.Element);
        Assert.Equal(((object?)null, (object?)null, (object?)null, (object?)null), (plain.Script, plainCopy.Script, plain.Element, scripted.Element));

        // Destroying a clone clears its own link to the source and leaves the link of the other
        // clone alone.
        copy.Destroy();

        Assert.Null(copy.Element);
        Assert.Same(plain, plainCopy.Element);
    }

    [Fact]
    public void Behaviours_are_found_by_name_with_or_without_their_namespace()
    {
        var model = new VLWContainerModel
        {
            Id = "E",
            VLWBehaviors = [new() { Type = "Behaviors.Behaviors.ProbeBehaviour" }, new() { Type = "ProbeBehaviour" }, new() { Type = "Nope" }],
        };
        // The unknown type is logged and skipped, so the element is still built with the other two
        // behaviours.
        Host.Log.Expect("Could not create VLWBehaviour Nope");

        var element = VLWFactory.Create(model);

        Assert.Equal(2, element.VLWBehaviors.Count);
        Assert.All(element.VLWBehaviors, b => Assert.Same(element, b.Element));
        Assert.All(element.VLWBehaviors, b => Assert.Equal(1, ((ProbeBehaviour)b).Created));
        // The short name also removes the behaviour that was requested by its full name.
        element.RemoveBehaviours("ProbeBehaviour");
        Assert.Empty(element.VLWBehaviors);
    }

    /// <summary>
    /// Single makes the test fail if the event is missing or listed twice.
    /// </summary>
    private static EventDescriptionView Find(Type type, string name) => new(EventMethodDispatcher.GetEventMethods(type)!.Single(e => e.eventName == name).ToString());

    private static VLWContainer Scripted(string id) => (VLWContainer)VLWFactory.Create(new VLWContainerModel { Id = id, Script = Script });

    private readonly record struct EventDescriptionView(string Text)
    {
        /// <summary>
        /// Without this override a record struct would print its type and property names around the
        /// text.
        /// </summary>
        public override string ToString() => Text;
    }
}
