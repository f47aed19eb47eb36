using System.Numerics;
using System.Text;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The file of a level's best run, <c>ghost_&lt;scene&gt;.ghost</c> in the data folder beside the
/// saves. Little-endian binary: the bytes "SVGH", the format version (a 16-bit number, 1), the
/// level's scene name, the finish time and the frame interval (32-bit floats), the names the frames
/// refer to, the animator parameters (name and type), the checkpoint splits (name and time) and the
/// frames (position, rotation, state and animation by name index, animation time, parameter values).
/// Strings are UTF-8 with a 7-bit encoded length. Reading checks every count against what the file
/// still holds, every index against its table and every number for being finite, so a damaged or
/// hostile file can only fail to read (<see cref="FormatException"/>).
/// </summary>
public static class GhostFile
{
    public const ushort k_version = 1;

    /// <summary>No ghost file is larger: half an hour of frames at 20 a second, with room to spare.</summary>
    public const int k_maxBytes = 16 * 1024 * 1024;

    /// <summary>The most frames a ghost keeps: half an hour at 20 a second. A longer run is not kept.</summary>
    public const int k_maxFrames = 30 * 60 * 20;

    private const int k_maxNames = 4096;
    private const int k_maxParameters = 256;
    private const int k_maxSplits = 4096;
    private static readonly byte[] s_magic = "SVGH"u8.ToArray();

    /// <summary>The file name of <paramref name="level"/>'s ghost: letters, digits, '-' and '_' of the scene name kept, anything else made '_'.</summary>
    public static string NameFor(string level)
    {
        var name = new StringBuilder("ghost_", level.Length + 12);
        foreach (char c in level) name.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        return name.Append(".ghost").ToString();
    }

    public static byte[] Write(GhostRun run)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, new UTF8Encoding(false), leaveOpen: true))
        {
            writer.Write(s_magic);
            writer.Write(k_version);
            writer.Write(run.level);
            writer.Write(run.time);
            writer.Write(run.interval);
            writer.Write(checked((ushort)run.names.Count));
            foreach (string name in run.names) writer.Write(name);
            writer.Write(checked((ushort)run.parameters.Count));
            foreach (GhostParameter parameter in run.parameters)
            {
                writer.Write(parameter.name);
                writer.Write((byte)parameter.type);
            }
            writer.Write(checked((ushort)run.splits.Count));
            foreach (GhostSplit split in run.splits)
            {
                writer.Write(split.checkpoint);
                writer.Write(split.time);
            }
            writer.Write(run.frames.Count);
            foreach (GhostFrame frame in run.frames)
            {
                writer.Write(frame.position.X);
                writer.Write(frame.position.Y);
                writer.Write(frame.position.Z);
                writer.Write(frame.rotation.X);
                writer.Write(frame.rotation.Y);
                writer.Write(frame.rotation.Z);
                writer.Write(frame.rotation.W);
                writer.Write(checked((ushort)frame.state));
                writer.Write(checked((ushort)frame.animation));
                writer.Write(frame.animationTime);
                for (int i = 0; i < run.parameters.Count; i++) writer.Write(frame.values[i]);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>Reads a ghost of <paramref name="level"/>; anything else (damaged, of another version or level) throws a <see cref="FormatException"/> saying what.</summary>
    public static GhostRun Read(byte[] bytes, string level)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length > k_maxBytes) throw new FormatException($"it holds {bytes.Length} bytes, more than a ghost can ({k_maxBytes})");
        if (bytes.Length < s_magic.Length + 2 || !bytes.AsSpan(0, s_magic.Length).SequenceEqual(s_magic)) throw new FormatException("it is not a ghost file");
        using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), new UTF8Encoding(false, throwOnInvalidBytes: true));
        try
        {
            reader.ReadBytes(s_magic.Length);
            ushort version = reader.ReadUInt16();
            if (version != k_version) throw new FormatException($"it is of format version {version}, and this game reads version {k_version}");
            string fileLevel = reader.ReadString();
            if (fileLevel != level) throw new FormatException($"it is a ghost of '{fileLevel}'");
            float time = Positive(reader.ReadSingle(), "finish time");
            float interval = Positive(reader.ReadSingle(), "frame interval");

            int nameCount = Count(reader, reader.ReadUInt16(), k_maxNames, 1, "names");
            var names = new string[nameCount];
            for (int i = 0; i < nameCount; i++) names[i] = reader.ReadString();

            int parameterCount = Count(reader, reader.ReadUInt16(), k_maxParameters, 2, "parameters");
            var parameters = new GhostParameter[parameterCount];
            for (int i = 0; i < parameterCount; i++)
            {
                string name = reader.ReadString();
                byte type = reader.ReadByte();
                if (type > (byte)AnimatorControllerParameterType.Bool) throw new FormatException($"parameter '{name}' has the unknown type {type}");
                parameters[i] = new GhostParameter(name, (AnimatorControllerParameterType)type);
            }

            int splitCount = Count(reader, reader.ReadUInt16(), k_maxSplits, 5, "splits");
            var splits = new GhostSplit[splitCount];
            for (int i = 0; i < splitCount; i++) splits[i] = new GhostSplit(reader.ReadString(), Finite(reader.ReadSingle(), "split time"));

            int frameSize = 36 + 4 * parameterCount;
            int frameCount = Count(reader, reader.ReadInt32(), k_maxFrames, frameSize, "frames");
            if (frameCount == 0) throw new FormatException("it holds no frames");
            var frames = new GhostFrame[frameCount];
            for (int i = 0; i < frameCount; i++)
            {
                var position = new Vector3(Finite(reader.ReadSingle(), "position"), Finite(reader.ReadSingle(), "position"), Finite(reader.ReadSingle(), "position"));
                var rotation = new Quaternion(Finite(reader.ReadSingle(), "rotation"), Finite(reader.ReadSingle(), "rotation"),
                    Finite(reader.ReadSingle(), "rotation"), Finite(reader.ReadSingle(), "rotation"));
                float length = rotation.Length();
                if (length < 0.5f || length > 1.5f) throw new FormatException($"frame {i} has a rotation of length {length}");
                int state = Index(reader.ReadUInt16(), nameCount, i, "state");
                int animation = Index(reader.ReadUInt16(), nameCount, i, "animation");
                float animationTime = Finite(reader.ReadSingle(), "animation time");
                var values = new float[parameterCount];
                for (int p = 0; p < parameterCount; p++) values[p] = Finite(reader.ReadSingle(), "parameter value");
                if (MathF.Abs(length - 1f) > 1e-4f) rotation = Quaternion.Normalize(rotation);
                frames[i] = new GhostFrame(position, rotation, state, animation, animationTime, values);
            }
            if (reader.BaseStream.Position != bytes.Length) throw new FormatException($"{bytes.Length - reader.BaseStream.Position} bytes follow the last frame");
            return new GhostRun(level, time, interval, names, parameters, splits, frames);
        }
        catch (EndOfStreamException)
        {
            throw new FormatException("it ends in the middle");
        }
        catch (DecoderFallbackException)
        {
            throw new FormatException("it holds a name that is not UTF-8 text");
        }
        catch (IOException e)
        {
            // A 7-bit length that does not end where it should.
            throw new FormatException($"it holds a damaged name ({e.Message})");
        }
    }

    /// <summary>A count that the rest of the file can hold at <paramref name="bytesEach"/> bytes at least per item.</summary>
    private static int Count(BinaryReader reader, long count, int maximum, int bytesEach, string what)
    {
        long left = reader.BaseStream.Length - reader.BaseStream.Position;
        if (count < 0 || count > maximum || count * bytesEach > left) throw new FormatException($"it claims {count} {what}, more than it can hold");
        return (int)count;
    }

    private static int Index(ushort index, int count, int frame, string what)
    {
        if (index >= count) throw new FormatException($"frame {frame} names {what} {index} of {count}");
        return index;
    }

    private static float Finite(float value, string what)
    {
        if (!float.IsFinite(value)) throw new FormatException($"it holds a {what} that is not a number");
        return value;
    }

    private static float Positive(float value, string what)
    {
        if (!float.IsFinite(value) || value <= 0f) throw new FormatException($"its {what} is {value}");
        return value;
    }
}
