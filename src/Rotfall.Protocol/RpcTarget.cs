namespace Rotfall.Protocol;

/// <summary>Who receives a remote call.</summary>
public enum RpcTarget : byte
{
    All = 0,
    Others = 1,
    MasterClient = 2,

    /// <summary>One actor, named by number alongside.</summary>
    Player = 3,
}
