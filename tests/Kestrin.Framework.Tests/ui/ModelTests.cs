/*
 * Checks what element models hand to the elements built from them, namely compiled scripts,
 * default values and layout, and how the loading spinner treats repeated calls. Models are built
 * in code or sent as a serialized list through the GUI processor, which registers the root so that
 * it can be fetched by its Id. Wrapping that model in a WindowInfo and taking a copy gives the
 * element tree whose sizes are read.
 */
using Framework.VelmWin;
using VelmScript;

namespace Kestrin.Framework.Tests.ui;

[Collection(StaticStateCollection.Name)]
public sealed class ModelTests : ToolkitTest
{
    [Fact]
    public void A_model_compiles_its_script_once_for_every_element_built_from_it()
    {
        var starts = 0;
        var ends = 0;
        // These hooks are static and fire on compilation, not on element creation, so one start
        // and one end after two Create calls show that the second element reused the model's
        // program.
        VLWElementModel.OnCompilationStart = () => starts++;
        VLWElementModel.OnCompilationEnd = () => ends++;
        var model = new VLWContainerModel { Id = "E", Script = "@UI_Test_Form_Root" };

        var first = VLWFactory.Create(model);
        var second = VLWFactory.Create(model);

        Assert.IsType<VelmScriptNativeProgram>(first.Script);
        Assert.Same(first.Script, second.Script);
        Assert.Equal((1, 1), (starts, ends));
        // An empty script yields null, not an empty program, so readers of CompiledScript have to
        // allow for null.
        Assert.Null(new VLWContainerModel { Script = "" }.CompiledScript);
    }

    /// <summary>
    /// The unclosed parameter list stops compilation. The second read has to throw as well: a
    /// failure remembered as null would look like a model without a script.
    /// </summary>
    [Fact]
    public void A_script_that_does_not_compile_fails_again_at_the_next_read()
    {
        var model = new VLWContainerModel { Script = "void OnClick( {", fileOrigin = "UI/Main", hierarchyPath = "Root.Panel.Title" };

        Assert.Equal("UI/Main: Root.Panel.Title", model.codeContext);
        // The separator stays even when both the origin and the path are unset.
        Assert.Equal(": ", new VLWContainerModel().codeContext);
        Assert.Throws<CompilationException>(() => model.CompiledScript);
        Assert.Throws<CompilationException>(() => model.CompiledScript);
    }

    [Fact]
    public void Model_defaults_are_the_documented_ones()
    {
        Assert.Equal((200f, 50f, 1f, 1f, VLWStretch.Both, true, true), Defaults(new VLWContainerModel()));
        Assert.Equal((12, VLWTextAlignment.Center, VLWLabelOverflow.ShrinkContent), (new VLWEditTextModel().TextSize, new VLWEditTextModel().TextAlignment, new VLWEditTextModel().Overflow));
        Assert.Equal(0f, new VLWSkeletonModel().Scale);
    }

    [Fact]
    public void A_window_file_registers_its_roots_at_the_layout_size_and_builds_them_as_laid_out()
    {
        using var stream = new MemoryStream();
        new global::Framework.Data.ProtobufSerializer().Serialize(stream, new List<VLWContainerModel> { Kestrin.Screens.FormScreen.Form(scripts: false) });

        new global::Framework.AssetManagement.GUIProcessor().Process("UI/Test.protovlw", stream.ToArray());

        var form = Manager.GetRegisteredWindow("Form");
        Assert.Equal((1280f, 720f), (form.Width, form.Height));
        // Reached by position: the first child of the form is Root and the second child of Root is
        // Title, which the path in codeContext confirms.
        var title = ((VLWContainerModel)form.Children![0]).Children![1];
        Assert.Equal("UI/Test.protovlw: Form.Root.Title", title.codeContext);
        var window = new WindowInfo(form).GetCopy();
        window.Update();
        var ok = window.FindChild("Ok", true)!;
        Assert.Equal((0f, 100f, 200f, 60f), (ok.RealX, ok.RealY, ok.RealWidth, ok.RealHeight));
        Assert.Equal((1280f, 720f), (window.FindChild("Backdrop", true)!.LocalWidth, window.FindChild("Backdrop", true)!.LocalHeight));
    }

    [Fact]
    public void A_spinner_keeps_one_rotation_and_stays_paused_once_stopped()
    {
        var spinner = new Helm.SceneObject("Spinner").AddComponent<global::Framework.LoadingIndicator>();

        spinner.StartRotate();
        // A second start while one is running must not add another tween, or the count below would
        // be two.
        spinner.StartRotate();
        Host.StepSeconds(1.0);
        Assert.Single(Helm.Tweens.PlayingTweens());
        spinner.StopRotate();
        // Starting after a stop does not resume the rotation, so no tween is playing one frame
        // later.
        spinner.StartRotate();
        Host.Step();
        Assert.Empty(Helm.Tweens.PlayingTweens());
    }

    private static (float, float, float, float, VLWStretch, bool, bool) Defaults(VLWElementModel m) =>
        (m.Width, m.Height, m.XScale, m.Opacity, m.StretchStyle, m.Enabled, m.Visible);
}
