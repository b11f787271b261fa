/*
 * Checks how a VLWSortBehavior arrives at its Layer from the container set as its Target. Each
 * test opens a container, puts the behaviour on a separate scene object and steps the host before
 * reading Layer. The cases are a layer already nested in the container, one built from a
 * registered window, and neither of the two.
 */
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

[Collection(StaticStateCollection.Name)]
public sealed class SortBehaviorTests : ToolkitTest
{
    [Fact]
    public void The_object_takes_the_layer_its_container_holds_anywhere_below_it()
    {
        var container = Open(new VLWContainerModel
        {
            Id = "Box", Children = [new VLWContainerModel { Id = "Inner", Children = [new VLWContainerModel { Id = VLWSortBehavior.Proto3DLayer }] }],
        });
        var sort = new SceneObject("Model").AddComponent<VLWSortBehavior>();
        sort.Target = container;

        Host.Step();

        Assert.Same(container.FindChild("Inner", false)!.FindChild(VLWSortBehavior.Proto3DLayer, false), sort.Layer);
    }

    [Fact]
    public void Without_a_layer_the_registered_layer_window_is_built_under_the_container_once()
    {
        Manager.RegisterWindow(
            [new VLWContainerModel { Id = VLWSortBehavior.Proto3DLayer, Children = [new VLWContainerModel { Id = "Layer", Width = 10f, Height = 10f }] }],
            "UI/Layers.protovlw");
        var container = Open(new VLWContainerModel { Id = "Box" });
        var sort = new SceneObject("Model").AddComponent<VLWSortBehavior>();

        // With no Target yet the step must leave Layer null, even though a layer window is
        // registered.
        Host.Step();
        Assert.Null(sort.Layer);
        sort.Target = container;
        // Several frames run so that a layer built again on a later frame would show up as a
        // second child.
        Host.Step(3);

        Assert.Equal(1, container.ChildrenCount);
        Assert.Same(container.Children[0], sort.Layer);
        Assert.Equal(VLWSortBehavior.Proto3DLayer, sort.Layer!.Id);
    }

    [Fact]
    public void A_container_with_no_layer_and_none_registered_is_left_alone()
    {
        var container = Open(new VLWContainerModel { Id = "Box" });
        var sort = new SceneObject("Model").AddComponent<VLWSortBehavior>();
        sort.Target = container;

        Host.Step(2);

        Assert.Equal((0, null), (container.ChildrenCount, sort.Layer));
    }
}
