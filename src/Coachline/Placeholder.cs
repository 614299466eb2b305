namespace Coachline; public static class Placeholder {}
