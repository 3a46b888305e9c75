/*
 * Chooses the array lengths of the map: GetPrime gives a prime at or above a minimum, and
 * ExpandPrime the next length when the map is full. Prime lengths spread hash codes that share a
 * common factor over more buckets.
 */
namespace Lounge.Framework.Collections;

public partial class SerializableDictionary<TKey, TValue>
{
    /// <summary>Capacities: primes about 1.2 times apart, found by search beyond the table.</summary>
    public static class PrimeHelper
    {
        public const int MaxPrimeArrayLength = 0x7FEFFFFD;
        private const int HashPrime = 101;

        private static readonly int[] Primes =
        [
            3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
            1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103, 12143, 14591, 17519,
            21023, 25229, 30293, 36353, 43627, 52361, 62851, 75431, 90523, 108631, 130363, 156437, 187751, 225307,
            270371, 324449, 389357, 467237, 560689, 672827, 807403, 968897, 1162687, 1395263, 1674319, 2009191,
            2411033, 2893249, 3471899, 4166287, 4999559, 5999471, 7199369,
        ];

        public static bool IsPrime(int candidate)
        {
            if ((candidate & 1) == 0) return candidate == 2;
            // A composite number has a divisor no greater than its square root, so 91 is caught at
            // 7 with a limit of 9.
            var limit = (int)Math.Sqrt(candidate);
            for (var divisor = 3; divisor <= limit; divisor += 2)
                if (candidate % divisor == 0) return false;
            return true;
        }

        public static int GetPrime(int min)
        {
            if (min < 0) throw new ArgumentException("min < 0");
            foreach (var prime in Primes)
                if (prime >= min) return prime;
            // Setting the lowest bit starts the search at an odd number, and steps of two skip the
            // even ones.
            for (var i = min | 1; i < int.MaxValue; i += 2)
                if (IsPrime(i) && (i - 1) % HashPrime != 0) return i;
            return min;
        }

        public static int ExpandPrime(int oldSize)
        {
            var newSize = 2 * oldSize;
            // Doubling may overflow to a negative int; read as uint it exceeds the maximum, so the
            // size is capped. In the plain case 7 doubles to 14 and gives 17.
            if ((uint)newSize > MaxPrimeArrayLength && MaxPrimeArrayLength > oldSize) return MaxPrimeArrayLength;
            return GetPrime(newSize);
        }
    }
}
