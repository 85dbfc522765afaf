/*
 * Carries one baked mesh, with its camera and background, from the program that writes it to the
 * one that draws it. Write puts the fields out in a fixed order with no names or offsets, and Read
 * takes them back in the same order, so a change to one needs the same change in the other. The
 * vertex and index counts precede the arrays because Read sizes its arrays from them. Read also
 * checks the header, the sizes and the indices before it builds a scene; Write checks none of
 * these.
 */
using System.Numerics;
using System.Text;

namespace CookieCarver.Floor;

/// <summary>
/// What the floor draws: the window's size, the game's camera and background, and one mesh of world-space
/// positions, lit vertex colours and 16-bit indices. The bench bakes it from the game's largest level and
/// writes it; the floor reads it. One little-endian file, compiled into both programs.
/// </summary>
internal sealed record FloorScene(
    int Width,
    int Height,
    Vector3 Position,
    Vector3 Forward,
    Vector3 Up,
    float FieldOfView,
    float Near,
    float Far,
    byte[] Background,
    float[] Positions,
    byte[] Colors,
    ushort[] Indices)
{
    private const string Magic = "CCFLOOR1";

    public void Write(string path)
    {
        using var writer = new BinaryWriter(File.Create(path), Encoding.ASCII);
        writer.Write(Encoding.ASCII.GetBytes(Magic));
        writer.Write(Width);
        writer.Write(Height);
        WriteVector(writer, Position);
        WriteVector(writer, Forward);
        WriteVector(writer, Up);
        writer.Write(FieldOfView);
        writer.Write(Near);
        writer.Write(Far);
        writer.Write(Background, 0, 4);
        // Three floats make a vertex: nine floats are written as a count of 3 and followed by 12
        // colour bytes, four a vertex.
        writer.Write(Positions.Length / 3);
        writer.Write(Indices.Length);
        foreach (var value in Positions)
        {
            writer.Write(value);
        }

        writer.Write(Colors, 0, Positions.Length / 3 * 4);
        foreach (var index in Indices)
        {
            writer.Write(index);
        }
    }

    public static FloorScene Read(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path), Encoding.ASCII);
        // A file shorter than the magic gives a shorter string, so it is refused here too.
        if (Encoding.ASCII.GetString(reader.ReadBytes(Magic.Length)) != Magic)
        {
            throw new InvalidDataException("not a floor mesh file");
        }

        var width = reader.ReadInt32();
        var height = reader.ReadInt32();
        var position = ReadVector(reader);
        var forward = ReadVector(reader);
        var up = ReadVector(reader);
        var fieldOfView = reader.ReadSingle();
        var near = reader.ReadSingle();
        var far = reader.ReadSingle();
        var background = reader.ReadBytes(4);
        var vertices = reader.ReadInt32();
        var indexCount = reader.ReadInt32();
        // A 16-bit index reaches 65535, so at most 65536 vertices can be addressed; three indices
        // make a triangle.
        if (width <= 0 || height <= 0 || vertices is <= 0 or > ushort.MaxValue + 1 || indexCount <= 0 || indexCount % 3 != 0)
        {
            throw new InvalidDataException("the sizes in the file make no sense");
        }

        var positions = new float[vertices * 3];
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = reader.ReadSingle();
        }

        // ReadBytes returns a short array at the end of the file instead of throwing; the index
        // read that follows then throws EndOfStreamException.
        var colors = reader.ReadBytes(vertices * 4);
        var indices = new ushort[indexCount];
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = reader.ReadUInt16();
            if (indices[i] >= vertices)
            {
                throw new InvalidDataException($"index {i} points past the last vertex");
            }
        }

        return new FloorScene(width, height, position, forward, up, fieldOfView, near, far, background, positions, colors, indices);
    }

    private static void WriteVector(BinaryWriter writer, Vector3 value)
    {
        writer.Write(value.X);
        writer.Write(value.Y);
        writer.Write(value.Z);
    }

    private static Vector3 ReadVector(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
}
