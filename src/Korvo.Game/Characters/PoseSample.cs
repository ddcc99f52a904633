using System;
using System.Numerics;
using Korvo.Engine.Net;

namespace Korvo.Game.Characters;

/// <summary>
/// One sample of a character's position stream as it travels: the sender's clock in hundredths of a second
/// (wrapping), the position in centimetres (packed: a few bytes per axis on an island) and the heading in 256 steps.
/// </summary>
public struct PoseSample : INetworkSerializable
{
    /// <summary>Centimetres per metre of the quantised position.</summary>
    public const float PositionScale = 100f;

    // Beyond this a coordinate is not a place on any level: the sender clamps rather than overflow.
    private const float MaxCoordinate = 1_000_000f;

    public ushort Stamp;
    public int X;
    public int Y;
    public int Z;
    public byte Heading;

    public static PoseSample From(float seconds, Vector3 position, float headingDegrees) => new()
    {
        Stamp = StampOf(seconds),
        X = Quantise(position.X),
        Y = Quantise(position.Y),
        Z = Quantise(position.Z),
        Heading = (byte)((int)MathF.Round(Wrap(headingDegrees) / 360f * 256f) & 0xFF),
    };

    /// <summary>The place and heading as one number (the same pose, the same number), the stamp left out.</summary>
    public readonly long State => HashCode.Combine(X, Y, Z, Heading);

    public readonly Vector3 Position => new(X / PositionScale, Y / PositionScale, Z / PositionScale);

    public readonly float HeadingDegrees => Heading * (360f / 256f);

    /// <summary>A clock reading as a stamp: hundredths of a second, wrapping every 655.36 s.</summary>
    public static ushort StampOf(float seconds) => float.IsFinite(seconds) ? (ushort)((long)MathF.Floor(seconds * 100f) & 0xFFFF) : (ushort)0;

    public readonly void Serialize(NetworkWriter writer)
    {
        writer.Write(Stamp);
        writer.WritePackedUInt32(ZigZag(X));
        writer.WritePackedUInt32(ZigZag(Y));
        writer.WritePackedUInt32(ZigZag(Z));
        writer.Write(Heading);
    }

    public void Deserialize(NetworkReader reader)
    {
        Stamp = reader.ReadUInt16();
        X = UnZigZag(reader.ReadPackedUInt32());
        Y = UnZigZag(reader.ReadPackedUInt32());
        Z = UnZigZag(reader.ReadPackedUInt32());
        Heading = reader.ReadByte();
    }

    private static int Quantise(float metres) =>
        float.IsFinite(metres) ? (int)MathF.Round(Math.Clamp(metres, -MaxCoordinate, MaxCoordinate) * PositionScale) : 0;

    private static float Wrap(float degrees) => float.IsFinite(degrees) ? ((degrees % 360f) + 360f) % 360f : 0f;

    private static uint ZigZag(int value) => (uint)((value << 1) ^ (value >> 31));

    private static int UnZigZag(uint value) => (int)(value >> 1) ^ -(int)(value & 1);
}
