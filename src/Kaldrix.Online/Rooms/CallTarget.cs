namespace Kaldrix.Online.Rooms;

/// <summary>Who receives a remote call.</summary>
public enum CallTarget : byte
{
    /// <summary>Every member, the sender too.</summary>
    All = 0,

    /// <summary>Every member but the sender.</summary>
    Others = 1,

    /// <summary>The room's master client only (the sender too when it is the master).</summary>
    MasterClient = 2,
}
