/*
 * Checks how a ScriptableGameObjectLink leads to a component. A GameObjectLink on an activated
 * object registers that object with the shared link, and LinkComponent then searches the object
 * registered last. After Destroy the tests step the host before they read the link again.
 */
using Ovra.Core.GameObjectLinking;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Game.Tests.Core;

public sealed class SceneLinkTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptableGameObjectLink _link = new() { Name = "MainMenuLink" };

    public void Dispose() => _host.Dispose();

    private SceneObject Linked(string name)
    {
        var obj = new SceneObject(name);
        // The object stays inactive while its components are added, so Link is already set when
        // activation reaches GameObjectLink.
        obj.SetActive(false);
        obj.AddComponent<GameObjectLink>().Link = _link;
        obj.AddComponent<Light>();
        obj.SetActive(true);
        return obj;
    }

    [Fact]
    public void The_link_finds_the_component_once_its_object_exists()
    {
        Assert.Null(_link.LinkComponent<Light>());

        var obj = Linked("Menu");
        Assert.Same(obj.GetComponent<Light>(), _link.LinkComponent<Light>());
    }

    [Fact]
    public void The_latest_object_wins_and_a_replaced_one_does_not_clear_it()
    {
        var first = Linked("First");
        var second = Linked("Second");
        Assert.Same(second.GetComponent<Light>(), _link.LinkComponent<Light>());

        // The first object is no longer the registered one, so its destruction must leave the
        // second in place.
        SceneObject.Destroy(first);
        _host.Step();
        Assert.Same(second.GetComponent<Light>(), _link.LinkComponent<Light>());

        SceneObject.Destroy(second);
        _host.Step();
        Assert.Null(_link.LinkComponent<Light>());
    }

    [Fact]
    public void An_object_without_the_component_is_looked_up_afresh_each_time()
    {
        var obj = new SceneObject("Plain");
        _link.RegisterGameObject(obj);
        Assert.Null(_link.LinkComponent<Camera>());

        var camera = obj.AddComponent<Camera>();
        Assert.Same(camera, _link.LinkComponent<Camera>());
        // The camera found above is now remembered and cast to the type asked for, so another type
        // throws instead of giving null. The earlier null was not remembered.
        Assert.Throws<InvalidCastException>(() => _link.LinkComponent<Light>());
    }
}
