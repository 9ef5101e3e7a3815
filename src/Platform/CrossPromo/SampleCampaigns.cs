/*
 * Fills the service's folder with demo content. Write is the entry point: it draws the banners
 * through Banner, which asks InMotif about each pixel, has WriteClip produce the video, and
 * finally writes the JSON list that names those files. WriteClip passes its raw stream to Compress
 * and returns the name of the file that remains, so the clip has to be made before the list. No
 * state is kept between calls, and a second run overwrites the same names.
 */
using System.Diagnostics;
using System.Text;
using Engine;

namespace Platform.CrossPromo;

/// <summary>
/// Writes three sample campaigns into the service's folder: banner pictures drawn here, and a
/// four-second clip (a ball crossing a sunset) written as a raw YUV stream and, where FFmpeg is
/// installed, compressed to MP4.
/// </summary>
public static class SampleCampaigns
{
    const int BannerWidth = 512;
    const int BannerHeight = 256;
    const int ClipWidth = 320;
    const int ClipHeight = 180;
    const int ClipFramesPerSecond = 15;
    const int ClipSeconds = 4;

    /// <summary>Writes the list and its media into <see cref="CrossPromoService.Folder"/>; returns the list's path.</summary>
    public static string Write()
    {
        var media = Path.Combine(CrossPromoService.Folder, CrossPromoService.MediaFolderName);
        Directory.CreateDirectory(media);
        File.WriteAllBytes(Path.Combine(media, "tower-stack.png"), Banner(Color.FromHex("#2E86DE"), Color.FromHex("#54A0FF"), Color.FromHex("#FFC93C"), 0));
        File.WriteAllBytes(Path.Combine(media, "tower-stack-night.png"), Banner(Color.FromHex("#1B2147"), Color.FromHex("#5F27CD"), Color.FromHex("#FFC93C"), 1));
        File.WriteAllBytes(Path.Combine(media, "merge-kingdom.png"), Banner(Color.FromHex("#10AC84"), Color.FromHex("#1DD1A1"), Color.FromHex("#FFFFFF"), 2));
        File.WriteAllBytes(Path.Combine(media, "road-rush.png"), Banner(Color.FromHex("#EE5253"), Color.FromHex("#FF9F43"), Color.FromHex("#FFFFFF"), 3));
        var clip = WriteClip(media);

        // With two dollar signs only double braces interpolate: {{clip}} becomes the returned file
        // name, while {host} stays literal for the service to replace when it answers, because its
        // port is known only once it has started.
        var list = $$"""
        {
          "status": 1,
          "info": { "bundle": "com.tavric.crowdclash", "platform": "unknown" },
          "data": [
            { "id": 1, "title": "Tower Stack", "description": "Stack the blocks as high as you dare.", "button_text": "PLAY",
              "click_url": "https://play.example.com/tower-stack", "imp_url": "{host}/imp/1",
              "creative_image": ["{host}/media/tower-stack.png", "{host}/media/tower-stack-night.png"], "creative_video": [] },
            { "id": 2, "title": "Merge Kingdom", "description": "Merge towers, grow a kingdom.", "button_text": "GET",
              "click_url": "https://play.example.com/merge-kingdom", "imp_url": "{host}/imp/2",
              "creative_image": ["{host}/media/merge-kingdom.png"], "creative_video": ["{host}/media/{{clip}}"] },
            { "id": 3, "title": "Road Rush", "description": "Dodge, dash and drift.", "button_text": "PLAY",
              "click_url": "https://play.example.com/road-rush", "imp_url": "{host}/imp/3",
              "creative_image": ["{host}/media/road-rush.png"], "creative_video": ["{host}/media/{{clip}}"] }
          ]
        }
        """;
        var path = Path.Combine(CrossPromoService.Folder, CrossPromoService.ListFileName);
        File.WriteAllText(path, list);
        return path;
    }

    static byte[] Banner(Color top, Color bottom, Color accent, int pattern)
    {
        var pixels = new byte[BannerWidth * BannerHeight * 4];
        for (var y = 0; y < BannerHeight; y++)
        {
            // Dividing by the height minus one lets the gradient reach both colours: t is 0 in row
            // 0 and 1 in row 255.
            var t = y / (float)(BannerHeight - 1);
            for (var x = 0; x < BannerWidth; x++)
            {
                var c = Color.Lerp(top, bottom, t);
                if (InMotif(x, y, pattern))
                    c = accent;
                var i = (y * BannerWidth + x) * 4;
                pixels[i] = (byte)(c.r * 255f);
                pixels[i + 1] = (byte)(c.g * 255f);
                pixels[i + 2] = (byte)(c.b * 255f);
                pixels[i + 3] = 255;
            }
        }

        var texture = new Texture2D(BannerWidth, BannerHeight);
        texture.SetPixelData(pixels);
        return texture.EncodeToPNG();
    }

    // Each banner gets its own simple motif: stacked blocks, a moon, a crown of squares, a road.
    static bool InMotif(int x, int y, int pattern)
    {
        switch (pattern)
        {
            case 0:
            case 1:
                // Each level is 36 pixels narrower and sits 50 rows higher, but is 44 rows tall,
                // which leaves a gap of 6. Level 0 fills rows 192 to 235, level 1 rows 142 to 185,
                // shifted 14 pixels right.
                for (var level = 0; level < 4; level++)
                {
                    var width = 180 - level * 36;
                    var bottom = BannerHeight - 20 - level * 50;
                    if (y < bottom && y >= bottom - 44 && Math.Abs(x - BannerWidth / 2 - (level % 2 == 0 ? 0 : 14)) < width / 2)
                        return true;
                }

                // Pattern 1 adds a disc of radius 30 (900 is the square) around 420, 60.
                return pattern == 1 && (x - 420) * (x - 420) + (y - 60) * (y - 60) < 900;
            case 2:
                // Integer division makes columns 40 pixels wide: the lower band fills columns 2,
                // 4, 6, 8 and 10, the outer two clipped by the x limits, and the upper band fills
                // 4 and 8.
                return x > 96 && x < 416 && ((y > 140 && y < 220 && (x / 40) % 2 == 0) || (y > 100 && y <= 140 && (x / 40) % 4 == 0));
            default:
                var offset = Math.Abs(x - BannerWidth / 2);
                // The edges spread out below row 40: at row 240 they lie between 160 and 180
                // pixels from the centre.
                var edge = y > 40 && offset < (y - 40) * 0.9f && offset > (y - 40) * 0.8f;
                var dash = y > 60 && (y / 20) % 2 == 0 && offset < 4;
                return edge || dash;
        }
    }

    static string WriteClip(string folder)
    {
        var raw = Path.Combine(folder, "sunset-run.y4m");
        using (var file = File.Create(raw))
        {
            file.Write(Encoding.ASCII.GetBytes($"YUV4MPEG2 W{ClipWidth} H{ClipHeight} F{ClipFramesPerSecond}:1 Ip A1:1 C420jpeg\n"));
            var luma = new byte[ClipWidth * ClipHeight];
            // 4:2:0 sampling keeps one chroma sample for 2 by 2 pixels, so a plane is a quarter of
            // the luma size. Both clip dimensions must stay even for this to match the header.
            var chroma = new byte[ClipWidth * ClipHeight / 4];
            var frames = ClipFramesPerSecond * ClipSeconds;
            for (var f = 0; f < frames; f++)
            {
                // Multiplying before dividing keeps the integer steps fine: x goes from 20 in
                // frame 0 to 300 in frame 59, so the ball of radius 20 stays in the picture.
                var ballX = 20 + (ClipWidth - 40) * f / (frames - 1);
                for (var y = 0; y < ClipHeight; y++)
                {
                    for (var x = 0; x < ClipWidth; x++)
                    {
                        var inBall = (x - ballX) * (x - ballX) + (y - 110) * (y - 110) < 400;
                        luma[y * ClipWidth + x] = inBall ? (byte)235 : (byte)(60 + 120 * y / ClipHeight);
                    }
                }

                file.Write(Encoding.ASCII.GetBytes("FRAME\n"));
                file.Write(luma);
                // One buffer serves both chroma planes in turn, Cb and then Cr, the order the
                // format requires.
                Array.Fill(chroma, (byte)100);
                file.Write(chroma);
                Array.Fill(chroma, (byte)190);
                file.Write(chroma);
            }
        }

        // The using block has closed the raw file by now, so ffmpeg reads it complete. If
        // compression fails, the raw clip stays and its name goes into the list.
        if (!Compress(raw, Path.Combine(folder, "sunset-run.mp4")))
            return "sunset-run.y4m";
        File.Delete(raw);
        return "sunset-run.mp4";
    }

    static bool Compress(string raw, string mp4)
    {
        try
        {
            var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var argument in new[] { "-v", "error", "-nostdin", "-y", "-i", raw, "-pix_fmt", "yuv420p", mp4 })
                start.ArgumentList.Add(argument);
            using var process = Process.Start(start);
            if (process == null)
                return false;
            // Draining the error pipe keeps ffmpeg from blocking on a full one. ExitCode may be
            // read only after WaitForExit has returned true.
            process.StandardError.ReadToEnd();
            return process.WaitForExit(60_000) && process.ExitCode == 0 && File.Exists(mp4);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the ffmpeg executable can't be found.
            return false;
        }
    }
}
