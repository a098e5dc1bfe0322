/*
 * Checks PictureCheck.Run, which returns 0 for a picture with something drawn on it and 1 for one
 * that is practically a single colour, missing or unreadable. The tests write their files to a
 * temporary directory, removed even on failure, and pass in text writers to read what was
 * reported. Raylib's image functions work in main memory, so no window is needed.
 */
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;
using TileCascade.Desktop;

namespace TileCascade.Tests.Desktop;

public class PictureCheckTests
{
    /// <summary>
    /// Counting colours would not be enough: the stray pixel and the halves both make two. The
    /// pixel is 1 of 6000 and fails, while the rectangle covers 3000 of 6000 and passes.
    /// </summary>
    [Theory]
    [InlineData("one colour", 1)]
    [InlineData("one stray pixel", 1)]
    [InlineData("half and half", 0)]
    [InlineData("drawn", 0)]
    public void ABlankOrSingleColourPictureFailsAndADrawnOnePasses(string picture, int status)
    {
        string dir = Directory.CreateTempSubdirectory("tile-cascade-picture-").FullName;
        try
        {
            string path = Path.Combine(dir, "shot.png");
            // The case "one colour" has no branch below, because this plain black image is already
            // its picture.
            Image image = Raylib.GenImageColor(60, 100, Color.Black);
            if (picture == "one stray pixel")
                Raylib.ImageDrawPixel(ref image, 3, 3, Color.White);
            else if (picture == "half and half")
                Raylib.ImageDrawRectangle(ref image, 0, 0, 60, 50, Color.SkyBlue);
            else if (picture == "drawn")
                for (int y = 0; y < 100; y++)
                    Raylib.ImageDrawLine(ref image, 0, y, 59, 99 - y, new Color(y * 2, 255 - y, 40 + y, 255));
            Assert.True(Raylib.ExportImage(image, path));
            // The image lives in native memory that the garbage collector does not free, so it is
            // released by hand once exported.
            Raylib.UnloadImage(image);
            var output = new StringWriter();
            var errors = new StringWriter();

            Assert.Equal(status, PictureCheck.Run(path, output, errors));

            // The report goes to exactly one writer, chosen by the status, and the other has to
            // stay empty.
            string said = (status == 0 ? output : errors).ToString();
            Assert.StartsWith(status == 0 ? path + ": 60x100, " : "error: " + path + ": 60x100, ", said);
            Assert.Equal("", (status == 0 ? errors : output).ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AMissingOrUnreadablePictureFails()
    {
        string dir = Directory.CreateTempSubdirectory("tile-cascade-picture-").FullName;
        try
        {
            string missing = Path.Combine(dir, "none.png");
            string broken = Path.Combine(dir, "broken.png");
            // This file exists and has the right extension, so only reading its content can reveal
            // the problem, and it gets a different message from the missing one.
            File.WriteAllText(broken, "not a png");
            var errors = new StringWriter();

            Assert.Equal(1, PictureCheck.Run(missing, TextWriter.Null, errors));
            Assert.Equal(1, PictureCheck.Run(broken, TextWriter.Null, errors));
            Assert.Equal($"error: there is no picture {missing}\nerror: {broken} is not a picture that can be read\n", errors.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
