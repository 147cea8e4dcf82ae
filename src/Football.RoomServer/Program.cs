namespace Football.RoomServer;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("room service: not built yet");
        return 0;
    }
}
