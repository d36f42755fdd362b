namespace Redline.Bench;

// Placeholder until the benchmark harness is built.
public static class Program
{
    public static int Main() => 0;
}
