using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;

namespace Snapline.Engine.Tests.Input;

public class PointerRoutingTests
{
    private readonly HeadlessHost _host = new();
    private readonly Pressable _target;
    private int _clicks;
    private int _downs;
    private int _ups;

    public PointerRoutingTests()
    {
        var scene = _host.Scene;
        scene.Batch(() =>
        {
            var camera = scene.Create("Camera");
            camera.Transform.Position = new Vector3(0, 0, 10);
            camera.AddComponent<Camera>();

            var piece = scene.Create("Piece");
            piece.AddComponent<SphereCollider>().Radius = 1f;
            piece.AddComponent<Pressable>();

            var canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var button = scene.Create("Button", canvas.Transform);
            button.Transform.LocalPosition = new Vector3(0, -700, 0);
            button.AddComponent<UIRect>().Size = new Vector2(400, 200);
            var binding = button.AddComponent<Button>();
            binding.Clicked = () => _clicks++;
            binding.PointerDown = () => _downs++;
            binding.PointerUp = () => _ups++;
        });
        _target = scene.FindRoot("Piece")!.GetComponent<Pressable>()!;
        _host.Step();
    }

    private Vector2 ButtonOnScreen => Canvas.CanvasToScreen(new Vector2(0, -700), _host.Platform.Pointer.ScreenWidth, _host.Platform.Pointer.ScreenHeight);

    [Fact]
    public void A_press_over_a_collider_reaches_its_behaviour_once()
    {
        _host.PointerDown(_host.ScreenPointOf(Vector3.Zero));
        _host.Step(3);

        Assert.Equal(1, _target.Presses);
    }

    [Fact]
    public void A_press_beside_every_collider_reaches_nothing()
    {
        _host.Tap(new Vector2(20, 1800));

        Assert.Equal(0, _target.Presses);
    }

    [Fact]
    public void A_button_clicks_on_release_over_itself_and_keeps_the_press_from_the_scene()
    {
        _target.Transform.Position = new Vector3(0, -3.5f, 0);
        _target.SceneObject.GetComponent<SphereCollider>()!.Radius = 3f;

        _host.Tap(ButtonOnScreen);

        Assert.Equal((1, 1, 1), (_downs, _ups, _clicks));
        Assert.Equal(0, _target.Presses);
    }

    [Fact]
    public void Releasing_away_from_the_button_does_not_click()
    {
        _host.PointerDown(ButtonOnScreen);
        _host.Step();
        _host.PointerMove(new Vector2(10, 1900));
        _host.PointerUp();
        _host.Step();

        Assert.Equal((1, 1, 0), (_downs, _ups, _clicks));
    }

    private sealed class Pressable : Behaviour
    {
        public int Presses { get; private set; }

        protected internal override void OnPointerPress() => Presses++;
    }
}
