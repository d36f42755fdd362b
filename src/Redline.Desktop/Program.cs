namespace Redline.Desktop;

// Placeholder until the window host is built.
public static class Program
{
    public static int Main() => 0;
}
