/*
 * Pairs the start and count decoded from a ViewIdsGranted message.
 */
namespace Rotfall.TestKit.Net;

public sealed record ViewIdGrant(int Start, int Count);
