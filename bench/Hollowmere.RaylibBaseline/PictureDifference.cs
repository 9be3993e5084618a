using Raylib_cs;

namespace Hollowmere.RaylibBaseline;

/// <summary>How far two screenshots differ: the pixels that differ at all, those that differ visibly, and the largest difference.</summary>
internal static class PictureDifference
{
    // A difference of more than this many levels in a channel is one a player could see.
    private const int Visible = 8;

    public static unsafe int Print(string first, string second)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Image a = Raylib.LoadImage(first);
        Image b = Raylib.LoadImage(second);
        try
        {
            if (a.Width != b.Width || a.Height != b.Height || a.Width == 0)
            {
                Console.Error.WriteLine($"baseline: {first} and {second} are not two pictures of one size");
                return 1;
            }
            Color* pa = Raylib.LoadImageColors(a);
            Color* pb = Raylib.LoadImageColors(b);
            int differing = 0;
            int visible = 0;
            int largest = 0;
            int count = a.Width * a.Height;
            for (int i = 0; i < count; i++)
            {
                int difference = Math.Max(Math.Abs(pa[i].R - pb[i].R), Math.Max(Math.Abs(pa[i].G - pb[i].G), Math.Abs(pa[i].B - pb[i].B)));
                differing += difference > 0 ? 1 : 0;
                visible += difference > Visible ? 1 : 0;
                largest = Math.Max(largest, difference);
            }
            Raylib.UnloadImageColors(pa);
            Raylib.UnloadImageColors(pb);
            Console.WriteLine($"pixels differing: {differing} of {count} ({visible} by more than {Visible} levels), largest difference {largest}");
            return 0;
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
