using System.Text.Json.Nodes;

namespace Skipvale.Desktop.Tests.Headless;

/// <summary>A report's frame timing is measured on the clock, the one part of it that differs between runs.</summary>
internal static class ReportTiming
{
    /// <summary>The report text without its <c>timing</c> section, in the same layout.</summary>
    public static string Without(string report)
    {
        JsonObject root = JsonNode.Parse(report)!.AsObject();
        Assert.True(root.Remove("timing"), "the report has a timing section");
        return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
    }
}
