using System.Globalization;
using Skipvale.Engine;
using Tarnwick.Skipvale;

// Saves every slot in a loop, round after round, and prints "saved N" after round N is complete,
// so that a test can kill this process at any moment and then check what the slots hold.
// Usage: Skipvale.SaveLoop DATA_DIR MODE [LEVELS [ROUNDS]]
if (args.Length < 2 || !Enum.TryParse(args[1], out GameSaver.Mode mode))
{
    Console.Error.WriteLine("Usage: Skipvale.SaveLoop DATA_DIR Binary|JSON|Preferences [LEVELS [ROUNDS]]");
    return 2;
}
int levels = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5;
int rounds = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : int.MaxValue;

FrameLoop.Reset();
Debug.echoToConsole = false;
Application.persistentDataPath = args[0];
GameSaver saver = new GameObject("Saver").AddComponent<GameSaver>();
saver.mode = mode;
Debug.logged += entry =>
{
    if (entry.type is LogType.Error or LogType.Exception) Console.Error.WriteLine(entry.message);
};

for (int round = 1; round <= rounds; round++)
{
    for (int slot = 0; slot < GameSaver.TotalSlots; slot++) saver.Save(SaveRound.Record(round, levels), slot);
    Console.Out.WriteLine($"saved {round}");
    Console.Out.Flush();
}
return 0;

/// <summary>The record of one round: every field tells the round, so a record made of two rounds shows.</summary>
internal static class SaveRound
{
    public static GameData Record(int round, int levels) => new()
    {
        retries = round,
        levels = Enumerable.Range(0, levels).Select(_ => new LevelData
        {
            locked = round % 2 == 0,
            coins = round,
            time = round,
            stars = [round % 2 == 1, round % 3 == 1, round % 5 == 1],
        }).ToArray(),
        createdAt = "03/07/2021 15:04:05",
        updatedAt = round.ToString(CultureInfo.InvariantCulture),
    };
}
