/*
 * Feeds the loop a source that can be made to throw, and checks that five failing frames log one
 * error and read as no input.
 */
using Kavel.Engine;

namespace Kavel.Engine.Tests;

public class FailingInputSourceTests
{
    sealed class Broken : IInputSource
    {
        public bool Fail;
        public void Poll(InputSnapshot into)
        {
            // Set before the throw, so a failing poll leaves a partly filled snapshot behind,
            // which must not show as a held key.
            into.SetKey(Key.A, true);
            if (Fail) throw new InvalidOperationException("unplugged");
        }
    }

    [Fact]
    public void A_failing_source_is_logged_once_and_reads_as_no_input()
    {
        var host = new HeadlessHost();
        var source = new Broken();
        host.Loop.InputSource = source;
        host.RunFrame();
        Assert.True(Input.GetKey(Key.A));

        source.Fail = true;
        host.RunFrames(5);
        Assert.False(Input.GetKey(Key.A));
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("unplugged"));
    }
}
