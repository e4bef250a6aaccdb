public static class MultiHaptic { public static void HapTic(int h) { } }
