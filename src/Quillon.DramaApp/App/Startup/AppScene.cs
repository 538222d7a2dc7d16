using Quillon.Platform;
using Quillon.Platform.UI;
using Quillon.Player.Scene2DNodes;
using Quillon.Player.UI;

namespace Quillon.Player.DramaApp;

/// <summary>The application's scene: the story engine with its modules and node types, the in-game UI, the menu layer and the loading layer.</summary>
public static class AppScene
{
    public const string StoryName = "Story";

    /// <summary>The story engine's object, with its modules and node types as children.</summary>
    public static SceneObject? Story { get; private set; }

    public static SceneObject Build(Host host)
    {
        JackpotView.ReadAhead();
        var story = new SceneObject(StoryName);
        story.AddComponent<Engine>();
        // Jumps, statements and conditions: without it a script never leaves the state it starts in.
        Child(story, "General").AddComponent<General>();
        Child(story, "Content").AddComponent<Content>();
        // Speaker arrows and AI-chat emotions reach the scene's objects through it.
        Content.SetScene(new Scene2D.ContentScene());
        Child(story, "Audio").AddComponent<Audio>();
        Child(story, "Scene2D").AddComponent<Scene2D>();
        Child(story, "QTE").AddComponent<QTE>();
        var experimental = Child(story, "Experimental").AddComponent<Experimental>();
        Child(story, "SceneTransitions").AddComponent<SceneTransitions>();
        var nodes = Child(story, "Nodes");
        nodes.AddComponent<TransformNode>();
        nodes.AddComponent<AnchorNode>();
        nodes.AddComponent<ImageNode>();
        nodes.AddComponent<ImageScrollNode>();
        nodes.AddComponent<TextNode>();
        nodes.AddComponent<SequenceNode>();
        nodes.AddComponent<VariantsNode>();
        nodes.AddComponent<ParticlesNode>();
        nodes.AddComponent<VideoNode>();
        nodes.AddComponent<DragonbonesNode>();
        nodes.AddComponent<DragonbonesAnchorNode>();
        nodes.AddComponent<DragonbonesSkinNode>();
        nodes.AddComponent<DragonbonesVariantsNode>();
        nodes.AddComponent<Scene2DNodes.Legacy.DragonbonesTagsNode>();
        nodes.AddComponent<SpineNode>();
        nodes.AddComponent<SpineSkinNode>();
        nodes.AddComponent<AnimationNode>();
        nodes.AddComponent<Scene2DNodes.Legacy.BreathNode>();
        nodes.AddComponent<Scene2DNodes.Legacy.CameraAlphaNode>();
        new SceneObject("Services").AddComponent<ServicesInitializer>();

        var ui = UiSystem.For(host);
        var gameView = GameUIView.Build(ui);
        experimental._textBoxRect = ((UiNode)gameView._textBox.SceneObject).Rect;
        MenuUI.Build(ui);
        ShopScreen.Build(ui);
        JackpotView.Build(ui);
        GraphicRaycasterFX.Build(ui);
        LoadingUI.Build(ui);
        SimulatedAdUI.Build(ui);
        ToastUI.Build(ui);
        Engine.UIPointerTest = new StoryPointerTest(ui);
        Story = story;
        return story;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent.World);
        o.SetParent(parent);
        return o;
    }
}
