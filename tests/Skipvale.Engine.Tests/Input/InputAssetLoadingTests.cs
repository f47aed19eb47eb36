/*
 * Loads the player controls by their content path, checks that they define Jump, and expects a
 * second load to return the same instance.
 */
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Input;

public class InputAssetLoadingTests
{
    [Fact]
    public void ThePlayerControlsLoadAsAnAssetByName()
    {
        FrameLoop.Reset();
        Content.Initialize(Content.FindDefaultRoot());
        var asset = Assets.Load<InputActionAsset>("input/PlayerControls");
        Assert.NotNull(asset);
        Assert.NotNull(asset.FindAction("Jump"));
        Assert.Same(asset, Assets.Load<InputActionAsset>("input/PlayerControls"));
    }
}
