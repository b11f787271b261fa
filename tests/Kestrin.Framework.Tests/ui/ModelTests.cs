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
        VLWElementModel.OnCompilationStart = () => starts++;
        VLWElementModel.OnCompilationEnd = () => ends++;
        var model = new VLWContainerModel { Id = "E", Script = "@UI_Test_Form_Root" };

        var first = VLWFactory.Create(model);
        var second = VLWFactory.Create(model);

        Assert.IsType<VelmScriptNativeProgram>(first.Script);
        Assert.Same(first.Script, second.Script);
        Assert.Equal((1, 1), (starts, ends));
        Assert.Null(new VLWContainerModel { Script = "" }.CompiledScript);
    }

    [Fact]
    public void A_script_that_does_not_compile_fails_again_at_the_next_read()
    {
        var model = new VLWContainerModel { Script = "void OnClick( {", fileOrigin = "UI/Main", hierarchyPath = "Root.Panel.Title" };

        Assert.Equal("UI/Main: Root.Panel.Title", model.codeContext);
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

    private static (float, float, float, float, VLWStretch, bool, bool) Defaults(VLWElementModel m) =>
        (m.Width, m.Height, m.XScale, m.Opacity, m.StretchStyle, m.Enabled, m.Visible);
}
