namespace Rotfall.Protocol;

/// <summary>Reason codes for refused operations (join failures among them).</summary>
public enum ErrorCode : byte
{
    None = 0,
    RoomUnknown = 1,
    RoomFull = 2,
    RoomClosed = 3,
    RoomNameTaken = 4,
    InvalidRoomName = 5,
    InvalidMaxPlayers = 6,
    AlreadyInRoom = 7,
    NotInRoom = 8,
    NotAllowed = 9,
    UnknownView = 10,
    UnknownActor = 11,
    InvalidViewIds = 12,
    Malformed = 13,
    RateLimited = 14,
    InvalidNickname = 15,

    /// <summary>A value out of its range: non-finite or wild coordinates, a rotation of length zero.</summary>
    InvalidValue = 16,

    /// <summary>A cap of the room was reached (objects per actor or per room).</summary>
    LimitReached = 17,

    /// <summary>Another player in the room goes by that nickname.</summary>
    NicknameTaken = 18,
}
