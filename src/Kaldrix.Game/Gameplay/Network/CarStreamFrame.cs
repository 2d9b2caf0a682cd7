using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Online.Rooms;

namespace Kaldrix.Game.Gameplay.Network;

/// <summary>
/// One update of a car's replicated stream: the owner's inputs, car state, race state and pose, in the
/// order every version of the game sends them.
/// </summary>
public struct CarStreamFrame
{
    public float gasInput, brakeInput, steerInput, handbrakeInput, boostInput;
    public bool smoking;
    public float clutchInput, idleInput;
    public int gear, direction;
    public bool changingGear, semiAutomaticGear;
    public float fuelInput;
    public bool engineRunning, lowBeamHeadLightsOn, highBeamHeadLightsOn;
    public IndicatorsOn indicatorsOn;
    public float posDist;
    public int playerNumber;
    public string playerName;
    public bool playerFinished;
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 velocity;

    /// <summary>Longest name the stream carries, in UTF-8 bytes.</summary>
    public const int MaxNameBytes = RoomLimits.MaxStringBytes;

    /// <summary>Longest name the stream carries, in characters (at most three UTF-8 bytes each, well inside the byte limit).</summary>
    public const int MaxNameLength = 32;

    /// <summary>Writes the 24 values into <paramref name="writer"/> (reset first).</summary>
    public readonly PacketWriter Write(PacketWriter writer)
    {
        writer.Reset()
            .Float(gasInput).Float(brakeInput).Float(steerInput).Float(handbrakeInput).Float(boostInput)
            .Bool(smoking).Float(clutchInput).Float(idleInput).Int(gear).Int(direction)
            .Bool(changingGear).Bool(semiAutomaticGear).Float(fuelInput)
            .Bool(engineRunning).Bool(lowBeamHeadLightsOn).Bool(highBeamHeadLightsOn).Byte((byte)indicatorsOn)
            .Float(posDist).Int(playerNumber);
        string name = playerName ?? "";
        writer.String(name.Length > MaxNameLength ? name[..MaxNameLength] : name);
        return writer.Bool(playerFinished).Vector3(position).Quaternion(rotation).Vector3(velocity);
    }

    /// <summary>
    /// Reads an update into this frame; false, with the frame unchanged, when the payload is malformed
    /// (a foreign client's). The name string is reused while it does not change.
    /// </summary>
    public bool TryRead(ReadOnlySpan<byte> payload)
    {
        try
        {
            var r = new PacketReader(payload);
            var f = new CarStreamFrame
            {
                gasInput = r.Float(), brakeInput = r.Float(), steerInput = r.Float(), handbrakeInput = r.Float(),
                boostInput = r.Float(), smoking = r.Bool(), clutchInput = r.Float(), idleInput = r.Float(),
                gear = r.Int(), direction = r.Int(), changingGear = r.Bool(), semiAutomaticGear = r.Bool(),
                fuelInput = r.Float(), engineRunning = r.Bool(), lowBeamHeadLightsOn = r.Bool(),
                highBeamHeadLightsOn = r.Bool(),
            };
            byte indicators = r.Byte();
            if (indicators > (byte)IndicatorsOn.All) return false;
            f.indicatorsOn = (IndicatorsOn)indicators;
            f.posDist = r.Float();
            f.playerNumber = r.Int();
            f.playerName = r.StringOrSame(MaxNameBytes, playerName ?? "");
            f.playerFinished = r.Bool();
            f.position = r.Vector3();
            f.rotation = r.Quaternion();
            f.velocity = r.Vector3();
            r.End();
            this = f;
            return true;
        }
        catch (ProtocolException)
        {
            return false;
        }
    }
}
