using ContentServing;

namespace ContentServer.Tests;

/// <summary>A trickle keeps to its rate whatever the size of the writes the file server hands it.</summary>
public class TricklePaceTests
{
    [Theory]
    // Writes far smaller than a tenth of the rate.
    [InlineData(1024 * 1024, 16 * 1024, 4 * 1024 * 1024)]
    // Writes larger than a tenth of the rate that do not divide into it.
    [InlineData(20_000, 16 * 1024, 200_000)]
    [InlineData(1_000, 1, 500)]
    public void A_pause_comes_after_each_tenth_of_the_rate_and_only_then(int bytesPerSecond, int writeSize, int bodyLength)
    {
        var pace = new TricklePace(bytesPerSecond);
        int step = bytesPerSecond / 10;
        int pauses = 0, burst = 0;
        // Driven as the body stream drives it: each write goes out in the pieces the pace allows.
        for (int sent = 0; sent < bodyLength;)
        {
            int write = Math.Min(writeSize, bodyLength - sent);
            for (int done = 0; done < write;)
            {
                int n = pace.Next(write - done);
                Assert.InRange(n, 1, write - done);
                done += n;
                burst += n;
                if (!pace.Sent(n)) continue;
                Assert.Equal(step, burst);
                pauses++;
                burst = 0;
            }
            sent += write;
        }
        Assert.InRange(burst, 0, step - 1);
        // One pause of a tenth of a second per tenth of the rate: the body takes as long as its rate says.
        Assert.Equal(bodyLength / step, pauses);
    }
}
