using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Scenes.Other;

/// <summary>Shares its short name with another test component, so a scene must use the full name.</summary>
public sealed class SameName : MonoBehaviour;
