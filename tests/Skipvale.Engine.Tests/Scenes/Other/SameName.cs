using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Scenes.Other;

/// <summary>Shares its short name with another test component, so a scene must use the full name.</summary>
public sealed class SameName : MonoBehaviour;

/// <summary>Not a component: the short name "SceneCollectable" in scene files still means the component.</summary>
public sealed class SceneCollectable
{
    public int value;
}
