using System.Text.Json;

namespace Skipvale.Desktop.Headless;

/// <summary>The parts of a run report that describe the game: the player, the level, retries.</summary>
internal static class GameReportSections
{
    public static void Write(Utf8JsonWriter json)
    {
    }
}
