namespace Kerbside.Content; internal static class Placeholder {}
