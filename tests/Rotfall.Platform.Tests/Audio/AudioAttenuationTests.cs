/*
 * Pins the gain curve of AudioAttenuation with a table of distances, ranges and rolloffs, compared
 * to five decimals.
 */
using Rotfall.Platform.Audio;

namespace Rotfall.Platform.Tests.Audio;

public class AudioAttenuationTests
{
    /// <summary>
    /// Logarithmic gain is min / distance, with the distance held between min and max: 4 / 40 =
    /// 0.1, and 1000 is cut to 500, giving 0.002. Linear gain is (max - distance) / (max - min): 6
    /// in the range 1 to 11 gives 5 / 10 = 0.5. A NaN distance yields silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 500f, AudioRolloff.Logarithmic, 1f)]
    [InlineData(1f, 1f, 500f, AudioRolloff.Logarithmic, 1f)]
    [InlineData(2f, 1f, 500f, AudioRolloff.Logarithmic, 0.5f)]
    [InlineData(10f, 1f, 500f, AudioRolloff.Logarithmic, 0.1f)]
    [InlineData(40f, 4f, 500f, AudioRolloff.Logarithmic, 0.1f)]
    [InlineData(1000f, 1f, 500f, AudioRolloff.Logarithmic, 0.002f)] // stops falling at the maximum distance
    [InlineData(float.PositiveInfinity, 1f, 500f, AudioRolloff.Logarithmic, 0.002f)]
    [InlineData(0.5f, 1f, 11f, AudioRolloff.Linear, 1f)]
    [InlineData(6f, 1f, 11f, AudioRolloff.Linear, 0.5f)]
    [InlineData(8.5f, 1f, 11f, AudioRolloff.Linear, 0.25f)]
    [InlineData(11f, 1f, 11f, AudioRolloff.Linear, 0f)]
    [InlineData(50f, 1f, 11f, AudioRolloff.Linear, 0f)]
    [InlineData(3f, 2f, 2f, AudioRolloff.Linear, 0f)] // no fade range: silent past the minimum
    [InlineData(3f, 2f, 1f, AudioRolloff.Logarithmic, 1f)] // a maximum below the minimum counts as the minimum
    [InlineData(float.NaN, 1f, 500f, AudioRolloff.Logarithmic, 0f)]
    public void Gain_by_distance(float distance, float min, float max, AudioRolloff rolloff, float expected)
    {
        Assert.Equal(expected, AudioAttenuation.Gain(distance, min, max, rolloff), 5);
    }
}
