using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class RecordingServicesTests
{
    /// <summary>
    /// The recording services stand in for the device in every run without one, hours long: what
    /// they keep stays within their capacity, newest last, instead of growing with every pop.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(100)]
    public void WhatIsRecordedStaysWithinTheCapacity_KeepingTheNewest(int capacity)
    {
        var haptics = new RecordingHaptics { Capacity = capacity };
        var audio = new RecordingAudioOutput { Capacity = capacity };
        var clip = new AudioClip("pop", 0.1f);
        for (int i = 0; i < 10 * capacity + 3; i++)
        {
            haptics.Pop();
            audio.Play(clip, new Vector3(i, 0, 0), 1f, 1f, 0f);
        }
        haptics.Vibrate(500);
        haptics.Vibrate(20);
        Assert.InRange(haptics.Calls.Count, 1, capacity);
        Assert.Equal("vibrate:20", haptics.Calls[^1]);
        if (capacity > 1) Assert.Equal("vibrate:500", haptics.Calls[^2]);
        Assert.InRange(audio.Log.Count, 1, capacity);
        Assert.Equal(10 * capacity + 2, audio.Log[^1].Position.X);
    }
}
