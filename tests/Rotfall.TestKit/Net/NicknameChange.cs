/*
 * Pairs an actor number with a nickname; records compare by value.
 */
namespace Rotfall.TestKit.Net;

public sealed record NicknameChange(int Actor, string Nickname);
