/*
 * Shared helpers that reset the engine, turn JSON action objects into enabled assets, step frames
 * and find content files. Fresh must run before a test builds assets or sets devices, because the
 * reset disables assets and releases devices.
 */
using System.Numerics;

namespace Skipvale.Engine.Tests.Input;

/// <summary>Builds small action assets for the input tests and steps frames.</summary>
internal static class InputTest
{
    public static void Fresh()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
    }

    /// <summary>An enabled asset with one map "Test" holding the given action objects (JSON).</summary>
    public static InputActionAsset Asset(params string[] actions)
    {
        string json = "{ \"maps\": [ { \"name\": \"Test\", \"actions\": [" + string.Join(",", actions) + "] } ] }";
        InputActionAsset asset = InputActionAsset.FromJson(json, "Test");
        asset.Enable();
        return asset;
    }

    public static InputAction Action(string action) => Asset(action).actions[0];

    public static void Frame() => FrameLoop.Step(1f / 60f);

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static string ContentFile(string relative)
    {
        // Climbs from the folder of the test binaries towards the root, so the tests need no fixed
        // working directory. The nearest folder whose content holds the file wins, and running out
        // of parents throws.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"content/{relative} not found above {AppContext.BaseDirectory}");
    }
}
