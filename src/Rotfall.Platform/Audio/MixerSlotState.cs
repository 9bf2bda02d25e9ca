/*
 * Tells what a mixer slot is doing; Free is zero, so a zeroed slot counts as free.
 */
namespace Rotfall.Platform.Audio;

internal enum MixerSlotState : byte
{
    Free,
    Playing,
    Releasing,
}
