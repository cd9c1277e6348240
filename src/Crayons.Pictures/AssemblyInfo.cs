namespace Crayons.Pictures;
