/*
 * Adds a clip on top of what the stereo buffer already holds, so sources mix by summing, while a
 * fractional cursor counted in clip frames carries the position from one call to the next.
 */
namespace Engine;

/// <summary>Resampling a clip into the output: linear interpolation, which is plenty for synthesised game sound.</summary>
internal static class Mix
{
    /// <summary>Adds frames of <paramref name="clip"/> from <paramref name="frame"/> on into <paramref name="stereo"/> and moves the cursor.</summary>
    public static void Clip(AudioClip clip, ref double frame, bool loop, float pitch, float left, float right, Span<float> stereo, int frames, int outputRate)
    {
        var data = clip.Data;
        var total = clip.samples;
        var channels = clip.channels;
        // Clip frames per output frame: a 22050 Hz clip into 44100 Hz at pitch 1 steps by 0.5.
        var step = (double)clip.frequency / outputRate * pitch;
        var pos = frame;
        for (var i = 0; i < frames; i++)
        {
            if (pos >= total)
            {
                if (!loop || total == 0)
                    break;
                // The remainder keeps the overshoot: with 100 frames, 100.5 goes on at 0.5.
                pos %= total;
            }

            var index = (int)pos;
            var fraction = (float)(pos - index);
            // The last frame blends towards frame 0 in a loop, otherwise towards itself, so no
            // read passes the end.
            var next = index + 1 < total ? index + 1 : loop ? 0 : index;
            float l, r;
            if (channels == 1)
            {
                l = r = data[index] + (data[next] - data[index]) * fraction;
            }
            else
            {
                // Samples are interleaved by frame; channels beyond the second are ignored.
                var a = index * channels;
                var b = next * channels;
                l = data[a] + (data[b] - data[a]) * fraction;
                r = data[a + 1] + (data[b + 1] - data[a + 1]) * fraction;
            }

            stereo[2 * i] += l * left;
            stereo[2 * i + 1] += r * right;
            pos += step;
        }

        frame = Wrap(pos, total, loop);
    }

    /// <summary>
    /// A one-shot cursor stops at total, where Clip adds nothing more; the total check avoids a NaN
    /// from % 0.
    /// </summary>
    public static double Wrap(double frame, int total, bool loop) =>
        loop && total > 0 ? frame % total : Math.Min(frame, total);
}
